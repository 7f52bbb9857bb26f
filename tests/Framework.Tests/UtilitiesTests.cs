/*
 * Covers helpers that need no running engine: chunking, text checks, integer arithmetic, random
 * draws, vector save strings, collection helpers and a clamped timer. Most tests are tables of
 * inputs and exact results, so a changed edge case shows up as one failing row. Random draws use
 * explicitly seeded generators where the helper accepts one, and the culture test restores the
 * process state it changes.
 */
using System.Globalization;
using System.Numerics;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Misc;
using Vesk.Engine;

namespace Vesk.Tests.Framework;

public sealed class UtilitiesTests
{
    [Theory]
    [InlineData("abcde", 2, "ab|cd|e")]
    [InlineData("abcd", 2, "ab|cd")]
    [InlineData("abc", 5, "abc")]
    [InlineData("abc", 1, "a|b|c")]
    [InlineData("", 3, "")]
    public void ChunkBySplitsInOrder(string items, int size, string expected)
    {
        var chunks = items.ToList().ChunkBy(size);
        Assert.Equal(expected, string.Join("|", chunks.Select(c => new string(c.ToArray()))));
    }

    /// <summary>
    /// The result is not enumerated here, so the size check has to run in the call itself. Turning
    /// ChunkBy into a plain iterator method would delay the exception and fail this test.
    /// </summary>
    [Fact]
    public void ChunkByRefusesChunksSmallerThanOne() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1, 2 }.ChunkBy(0));

    [Theory]
    [InlineData("stat_attack_2", true)]
    [InlineData("wxyz", true)]
    [InlineData("", true)]
    [InlineData("statAttack", false)]
    [InlineData("stat attack", false)]
    [InlineData("stat-attack", false)]
    public void StringIsIDFormatAcceptsLowerCaseDigitsAndUnderscore(string text, bool expected) =>
        Assert.Equal(expected, ToolBox.StringIsIDFormat(text));

    /// <summary>
    /// Length is checked after trimming: " QUJD\t" shrinks to four characters and passes. Padding
    /// is accepted at the end, at most two signs in the accepted rows, and text that is blank or
    /// null is refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("abcd", true)]
    [InlineData(" QUJD\t", true)] // trimmed first
    [InlineData("ab==", true)]
    [InlineData("a+/=", true)]
    [InlineData("abc", false)] // length not a multiple of 4
    [InlineData("ab cd", false)]
    [InlineData("ab=c", false)]
    [InlineData("abcd====", false)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsBase64StringChecksLengthAndAlphabet(string? text, bool expected) =>
        Assert.Equal(expected, StringUtil.IsBase64String(text));

    /// <summary>
    /// Values of 1 and below give 1. For 13 the product exceeds 32 bits, and 6227020800 -
    /// 4294967296 = 1932053504 is what remains.
    /// </summary>
    [Theory]
    [InlineData(5, 120)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(13, 1932053504)] // 6 227 020 800 wrapped to 32 bits
    public void FactIsThe32BitProduct(int n, int expected) => Assert.Equal(expected, QfMath.Fact(n));

    /// <summary>
    /// 3 + 4 + 5 gives 12, and a start above the end gives 0. In the last row the true sum is
    /// 4294967293, which is 2^32 - 3 and therefore wraps to -3.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 12)]
    [InlineData(4, 4, 4)]
    [InlineData(-2, 2, 0)]
    [InlineData(5, 3, 0)]
    [InlineData(int.MaxValue - 1, int.MaxValue, -3)] // wraps like a 32-bit running sum
    public void SumChainAddsTheRangeInclusive(int n, int m, int expected) => Assert.Equal(expected, QfMath.SumChain(n, m));

    [Fact]
    public void MinMaxDrawsStayInTheirRanges()
    {
        // The fixed seed makes the 2000 draws repeatable, so the test cannot fail by chance on
        // some runs.
        var random = new EngineRandom(7);
        var ints = new HashSet<int>();
        var floats = new List<float>();
        for (int i = 0; i < 2000; i++)
        {
            ints.Add(new MinMaxInt(1, 3).GetRandomInRange(random));
            floats.Add(new MinMaxFloat(-1f, 1f).GetRandomInRange(random));
        }

        // The integer range excludes its maximum: 1 to 3 yields 1 and 2. The float range is
        // checked with both ends allowed, and equal ends return that value.
        Assert.Equal([1, 2], ints.Order());
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        Assert.Equal(4f, new MinMaxFloat(4f, 4f).GetRandomInRange(random));
    }

    public static TheoryData<CultureInfo> Cultures()
    {
        // InvariantCulture is read-only, so a clone is changed. This hand-made culture swaps both
        // separators without relying on installed culture data.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        return new TheoryData<CultureInfo> { CultureInfo.InvariantCulture, comma, new CultureInfo("de-DE"), new CultureInfo("fr-FR") };
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void VectorSaveStringRoundTripsOnEveryCulture(CultureInfo culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var text = ToolBox.GetSaveStringFromVector3(new Vector3(1f, 2.5f, -3f));
            Assert.Equal("1.00,2.50,-3.00", text);
            Assert.Equal(new Vector3(1f, 2.5f, -3f), ToolBox.GetVector3FromSaveString(text));
            // Two decimals are kept, so 0.123 returns as 0.12 and 1234.567 as 1234.57. A group
            // separator in the thousands would be mistaken for the comma between components.
            Assert.Equal(new Vector3(0.12f, 1234.57f, 0f), ToolBox.GetVector3FromSaveString(ToolBox.GetSaveStringFromVector3(new Vector3(0.123f, 1234.567f, 0f))));
        }
        finally
        {
            // Restored even when an assertion fails, so later code does not inherit the foreign
            // culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("1.00,2.50")]
    [InlineData("1.00,abc,3.00")]
    [InlineData("")]
    public void BrokenVectorSaveStringIsAClearError(string text)
    {
        var failure = Assert.Throws<FormatException>(() => ToolBox.GetVector3FromSaveString(text));
        // The offending text is quoted in the message, which covers too few parts, a part that is
        // no number, and empty input.
        Assert.Contains($"'{text}' is not a vector save string", failure.Message);
    }

    [Fact]
    public void ListAndDictionaryHelpersReportWhatTheyDid()
    {
        var list = new List<string> { "a", "b" };
        Assert.False(list.AddUnique("a"));
        Assert.True(list.AddUnique("c"));
        Assert.False(list.RemoveIfExists("z"));
        Assert.True(list.RemoveIfExists("a"));
        Assert.Equal(["b", "c"], list);

        var map = new Dictionary<string, int> { ["a"] = 1 };
        map.SetOrAddValue("a", 2);
        map.SetOrAddValue("b", 3);
        map.DeleteIfExistsKey("a");
        // Deleting an absent key is silently accepted, whereas calling a helper on a null
        // dictionary throws.
        map.DeleteIfExistsKey("zz");
        Assert.Equal([new KeyValuePair<string, int>("b", 3)], map);

        Dictionary<string, int>? missing = null;
        Assert.Throws<ArgumentNullException>(() => missing.SetOrAddValue("a", 1));
    }

    private sealed class Pair
    {
        public int A = 1;
        public string? B = null;
    }

    [Fact]
    public void StringUtilDescribesFieldsCollectionsAndMaps()
    {
        Assert.Equal("[Pair] - A: 1, B: null", StringUtil.ToString(new Pair()));
        // Type names come out as reflection gives them: the generic list shows its arity mark, and
        // elements are labelled with their full type name. Dictionaries follow a format of their
        // own, and an object without fields yields NotDescribable.
        Assert.Equal("[List`1] - System.Int32: 1, System.Int32: 2", StringUtil.ToString(new List<int> { 1, 2 }));
        Assert.Equal(StringUtil.NotDescribable, StringUtil.ToString(new object()));
        Assert.Equal("[Dictionary] - [ a: 1 ], [ b: 2 ]", StringUtil.ToString(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }));
    }

    [Fact]
    public void RandomTextsUseTheirAlphabets()
    {
        Assert.Matches("^[A-Z0-9]{40}$", StringUtil.RandomString(40));
        var id = ToolBox.GetRandomID(40, new EngineRandom(3));
        Assert.Matches("^[a-zA-Z0-9]{40}$", id);
        // Equal seeds must give equal identifiers, so the generator passed in has to be the single
        // source of randomness.
        Assert.Equal(id, ToolBox.GetRandomID(40, new EngineRandom(3)));
    }

    [Theory]
    [InlineData(0.95f, true, 1f)]
    [InlineData(0.5f, true, 0.625f)]
    [InlineData(0.05f, false, 0f)]
    [InlineData(0.5f, false, 0.375f)]
    public void IncrementClampedDeltaTimeStaysWithinZeroAndOne(float timer, bool add, float expected)
    {
        // The extension changes the variable in place. Adding 0.125 to 0.95 would give 1.075 and
        // is cut to 1; subtracting it from 0.05 would go negative and stops at 0.
        timer.IncrementClampedDeltaTime(add, 0.125f);
        Assert.Equal(expected, timer);
    }
}
