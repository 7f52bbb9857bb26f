/*
 * Checks the JSON helper that writes and reads records made of public fields. Expected text is
 * compared exactly when writing; when reading, missing keys must keep their initial values and
 * broken input must raise an error that names the resource and the position. The two small record
 * types below serve as test data for all of it.
 */
using System.Globalization;
using Vesk.Engine.Json;

namespace Vesk.Tests.Engine;

public class JsonTests
{
    /// <summary>
    /// Uses fields with initial values, which act as the defaults when a key is missing from the
    /// text.
    /// </summary>
    public sealed class Options
    {
        public string sceneAfterBoot = "Game";
        public bool debugMode = true;
        public double speed;
        public Inner? inner;
        public List<int> levels = [];
    }

    public sealed class Inner
    {
        public string REWARDED_UNIT_ID = "";
    }

    [Fact]
    public void PublicFieldsRoundTripWithMissingKeysKeepingDefaults()
    {
        var written = Json.Write(new Options { speed = 2.5, inner = new Inner { REWARDED_UNIT_ID = "r1" }, levels = [1, 2] });
        Assert.Equal("""{"sceneAfterBoot":"Game","debugMode":true,"speed":2.5,"inner":{"REWARDED_UNIT_ID":"r1"},"levels":[1,2]}""", written);

        // The text has a comment and a trailing comma, which strict JSON forbids but hand-edited
        // files often contain; both must be accepted.
        var read = Json.Read<Options>("""{ "speed": 4, /* hand-edited */ "levels": [3], }""", "qfGeneralConfigs");
        Assert.Equal(("Game", true, 4.0, 3), (read.sceneAfterBoot, read.debugMode, read.speed, read.levels.Single()));
        Assert.Contains("\n", Json.Write(read, indented: true));
    }

    [Fact]
    public void CaseInsensitiveReadingOnlyWhenAsked()
    {
        const string text = """{"SCENEAFTERBOOT": "Other", "Inner": {"rewarded_unit_id": "x"}}""";
        var exact = Json.Read<Options>(text, "cfg");
        var anyCase = Json.Read<Options>(text, "cfg", caseInsensitive: true);
        // With exact matching neither key fits, so the text is read without error and the record
        // keeps its defaults.
        Assert.Equal(("Game", null), (exact.sceneAfterBoot, exact.inner?.REWARDED_UNIT_ID));
        Assert.Equal(("Other", "x"), (anyCase.sceneAfterBoot, anyCase.inner?.REWARDED_UNIT_ID));
    }

    [Theory]
    [InlineData("{\n  \"speed\": 1,\n  \"debugMode\": tru\n}", 3, 19, "")]
    [InlineData("{\"speed\": \"fast\"}", 1, 17, "$.speed")]
    [InlineData("{\"levels\": [1, 2,, 3]}", 1, 18, "")]
    [InlineData("", 1, 1, "")]
    [InlineData("{\"speed\": 1", 1, 12, "")]
    public void MalformedTextNamesTheResourceAndThePosition(string text, int line, int column, string path)
    {
        var ex = Assert.Throws<JsonDataException>(() => Json.Read<Options>(text, "Resources/qfGeneralConfigs"));
        Assert.Equal("Resources/qfGeneralConfigs", ex.Resource);
        Assert.Equal((line, column), (ex.Line, ex.Column));
        Assert.StartsWith($"Resources/qfGeneralConfigs: invalid JSON at line {line}, byte {column}", ex.Message);
        if (path.Length > 0) Assert.Contains($"({path})", ex.Message);
        // The position is given once in the helper's own wording, so the parser's raw position
        // text must not show through.
        Assert.DoesNotContain("LineNumber", ex.Message);
    }

    [Fact]
    public void ANullDocumentIsAnErrorNotANullRecord()
    {
        // The text is valid JSON, but returning null would only move the failure to the caller, so
        // it is refused with the resource's name.
        var ex = Assert.Throws<JsonDataException>(() => Json.Read<Options>("null", "Weapons"));
        Assert.StartsWith("Weapons:", ex.Message);
    }

    [Fact]
    public void NumbersUseTheInvariantFormatWhateverTheCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so culture-dependent code would produce
            // 1234,5, which is not a JSON number.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Contains("\"speed\":1234.5", Json.Write(new Options { speed = 1234.5 }));
            Assert.Equal(0.25, Json.Read<Options>("{\"speed\": 0.25}", "cfg").speed);
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into later tests, even
            // after a failed assertion.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
