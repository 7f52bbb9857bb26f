using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillfern.Framework.Numeric;

// Opt-in for records that store a BigDouble as its save string ("1.2346e+05") instead of the default
// {"Mantissa", "Exponent"} object: [JsonConverter(typeof(BigDoubleSaveStringJsonConverter))].
public sealed class BigDoubleSaveStringJsonConverter : JsonConverter<BigDouble>
{
    public override BigDouble Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                string? text = reader.GetString();
                return BigDoubleTools.TryFromSaveString(text, out BigDouble value)
                    ? value
                    : throw new JsonException($"'{text}' is not a BigDouble save string.");
            case JsonTokenType.Number:
                return new BigDouble(reader.GetDouble());
            default:
                throw new JsonException($"A BigDouble save string was expected, not {reader.TokenType}.");
        }
    }

    // Save strings are only digits, letters, '.', '+' and '-': written raw so "e+05" is not escaped to "e\u002B05".
    public override void Write(Utf8JsonWriter writer, BigDouble value, JsonSerializerOptions options) =>
        writer.WriteRawValue("\"" + BigDoubleTools.ToSaveString(value) + "\"");
}
