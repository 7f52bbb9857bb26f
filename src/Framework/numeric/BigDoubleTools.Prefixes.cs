using System.Collections.ObjectModel;

namespace Quillfern.Framework.Numeric;

public static partial class BigDoubleTools
{
    public const int QTY_LETTERS = 26;

    // Three-letter suffixes stop at "kzz": the first letter only runs a..k.
    private const int ThreeLetterLeads = 11;

    private static string[]? s_prefixes;
    private static ReadOnlyCollection<string>? s_readOnlyPrefixes;

    // Index i stands for 1000^i: "", "K", "M", "B", "T", "a".."z", "aa".."zz", "aaa".."kzz" (8143 entries).
    public static IReadOnlyList<string> moneyPrefixes =>
        s_readOnlyPrefixes ??= Array.AsReadOnly(Prefixes);

    // Start-up builds the table; any earlier display call builds it on the spot instead.
    public static void GenerateBigNumberPrefixsString() => _ = Prefixes;

    internal static string[] Prefixes => Volatile.Read(ref s_prefixes) ?? BuildPrefixesOnce();

    private static string[] BuildPrefixesOnce()
    {
        Interlocked.CompareExchange(ref s_prefixes, BuildPrefixes(), null);
        return s_prefixes;
    }

    private static string[] BuildPrefixes()
    {
        var prefixes = new List<string>(5 + QTY_LETTERS + QTY_LETTERS * QTY_LETTERS * (1 + ThreeLetterLeads))
        {
            "", "K", "M", "B", "T",
        };
        for (int a = 0; a < QTY_LETTERS; a++)
            prefixes.Add(Letters(a));
        for (int a = 0; a < QTY_LETTERS; a++)
            for (int b = 0; b < QTY_LETTERS; b++)
                prefixes.Add(Letters(a, b));
        for (int a = 0; a < ThreeLetterLeads; a++)
            for (int b = 0; b < QTY_LETTERS; b++)
                for (int c = 0; c < QTY_LETTERS; c++)
                    prefixes.Add(Letters(a, b, c));
        return prefixes.ToArray();
    }

    private static string Letters(params ReadOnlySpan<int> letters)
    {
        Span<char> text = stackalloc char[letters.Length];
        for (int i = 0; i < letters.Length; i++) text[i] = (char)('a' + letters[i]);
        return new string(text);
    }
}
