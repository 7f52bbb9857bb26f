using System.Text;
using Vesk.Engine.Storage;

namespace Vesk.StoreCrashChild;

/// <summary>
/// The write sequence the crash child runs and the checker that reads it back. Step n is four separate
/// commits: the step number, a payload whose size varies from a few bytes to several pages, an extra key that
/// is set or deleted, and a checksum of the payload. A store that survived a kill must hold exactly the
/// state after some prefix of that sequence.
/// </summary>
public static class CrashScript
{
    public const int OpsPerStep = 4;

    /// <summary>A place in the sequence: ops 1..Op of step Step are done. (0, 4) is the empty start.</summary>
    public readonly record struct Position(int Step, int Op) : IComparable<Position>
    {
        public static readonly Position Start = new(0, OpsPerStep);

        public Position Next() => Op == OpsPerStep ? new(Step + 1, 1) : new(Step, Op + 1);

        public int CompareTo(Position other) =>
            Step != other.Step ? Step.CompareTo(other.Step) : Op.CompareTo(other.Op);

        public static bool operator <(Position a, Position b) => a.CompareTo(b) < 0;
        public static bool operator >(Position a, Position b) => a.CompareTo(b) > 0;
        public static bool operator <=(Position a, Position b) => a.CompareTo(b) <= 0;
        public static bool operator >=(Position a, Position b) => a.CompareTo(b) >= 0;

        public override string ToString() => $"step {Step} op {Op}";
    }

    public static void Apply(IKeyValueStore store, Position at)
    {
        int n = at.Step;
        switch (at.Op)
        {
            case 1: store.SetInt("step", n); break;
            case 2: store.SetString("payload", Payload(n)); break;
            case 3:
                if (n % 3 == 0) store.DeleteKey("extra");
                else store.SetString("extra", "extra-" + n);
                break;
            case 4: store.SetString("check", Check(n)); break;
            default: throw new ArgumentOutOfRangeException(nameof(at));
        }
    }

    public static string Payload(int n)
    {
        int length = 10 + (int)((n * 7919L) % 9000);
        var text = new StringBuilder(length + 12).Append(n).Append('|');
        for (int i = 0; text.Length < length; i++) text.Append((char)('a' + (n + i) % 26));
        return text.ToString();
    }

    public static string Check(int n)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in Payload(n)) hash = (hash ^ c) * 1099511628211UL;
        return $"{n}:{hash:x16}";
    }

    /// <summary>The values the store holds after the ops up to <paramref name="at"/>.</summary>
    public static IReadOnlyDictionary<string, object> Expected(Position at)
    {
        var store = new InMemoryKeyValueStore();
        // A finished step overwrites everything, so only the previous step matters.
        if (at.Step > 1)
            for (int op = 1; op <= OpsPerStep; op++) Apply(store, new Position(at.Step - 1, op));
        if (at.Step > 0)
            for (int op = 1; op <= at.Op; op++) Apply(store, new Position(at.Step, op));
        return store.Snapshot();
    }

    /// <summary>Where in the sequence these values are, or null when they match no prefix of it.</summary>
    public static Position? Locate(IReadOnlyDictionary<string, object> values)
    {
        if (values.Count == 0) return Position.Start;
        if (!values.TryGetValue("step", out var s) || s is not int step || step < 1) return null;
        for (int op = 1; op <= OpsPerStep; op++)
        {
            var at = new Position(step, op);
            if (SameValues(Expected(at), values)) return at;
        }
        return null;
    }

    public static string Describe(IReadOnlyDictionary<string, object> values) =>
        string.Join(", ", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p =>
            p.Value is string t && t.Length > 40 ? $"{p.Key}=\"{t[..40]}…\" ({t.Length} chars)" : $"{p.Key}={p.Value}"));

    private static bool SameValues(IReadOnlyDictionary<string, object> a, IReadOnlyDictionary<string, object> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && Equals(p.Value, v));

    /// <summary>Save number <paramref name="generation"/>: its own set of keys, every value marked with the number.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> WholeSave(int generation)
    {
        int count = 20 + (int)((generation * 37L) % 300);
        var values = new List<KeyValuePair<string, object>> { new("generation", generation) };
        for (int i = 0; i < count; i++)
            values.Add(new($"key{i}", i % 3 == 0 ? (object)(generation * 1000 + i) : $"{generation}:{i}:" + new string('v', (i * 131) % 700)));
        return values;
    }

    /// <summary>The save number these values are exactly, 0 for an empty store, or null for anything else (a mix).</summary>
    public static int? Generation(IReadOnlyDictionary<string, object> values)
    {
        if (values.Count == 0) return 0;
        if (!values.TryGetValue("generation", out var g) || g is not int generation) return null;
        var expected = WholeSave(generation);
        if (expected.Count != values.Count) return null;
        foreach (var (key, value) in expected)
            if (!values.TryGetValue(key, out var found) || !found.Equals(value)) return null;
        return generation;
    }
}
