/*
 * Checks the list that lets members join and leave while it is being walked. Lists are filled with
 * plain components from a real engine, walked through the Walk helper, and changed from inside the
 * visit callback. What was visited, the following walk, the count and the copied contents must
 * then agree. The last test covers a list that changes often without any walk.
 */
using Vesk.Engine;

namespace Vesk.Tests.Engine;

// The one list every hook list and frame system walks: members join and leave mid-walk.
public class LiveListTests
{
    private sealed class Member : Component { }

    // Members "abc" join; when the walk reaches 'a' the ops run ("-b" leaves, "+d" joins); a live walk
    // goes on to the slot count as it grows, a bounded one stops at the count it started with.
    [Theory]
    [InlineData("-b", true, "ac", "ac")]
    [InlineData("-a+a", true, "abc", "bca")]
    [InlineData("-a+a", false, "abc", "bca")]
    [InlineData("+d", true, "abcd", "abcd")]
    [InlineData("+d", false, "abc", "abcd")]
    [InlineData("-c+c-b", true, "ac", "ac")]
    public void MembersThatJoinOrLeaveDuringAWalkAreVisitedAtMostOnce(string opsAtA, bool live, string visited, string nextWalk)
    {
        var engine = new GameEngine(seed: 1);
        // Four members exist but only a, b and c join at first; d is there for the operations that
        // add it.
        var members = "abcd".ToDictionary(c => c, c => engine.CreateObject(c.ToString()).AddComponent<Member>());
        var list = new LiveList<Member>(LiveListKind.System);
        foreach (var c in "abc") list.Add(members[c]);

        var seen = Walk(list, live, m =>
        {
            if (m != members['a']) return;
            // Operations are pairs of a sign and a name, run in order: "-c+c-b" removes c, adds it
            // back at the end, then removes b.
            for (int i = 0; i < opsAtA.Length; i += 2)
            {
                var target = members[opsAtA[i + 1]];
                if (opsAtA[i] == '+') list.Add(target);
                else list.Remove(target);
            }
        });

        // With "-a+a" member a moves to the end after its visit. Even the live walk, which reaches
        // that new slot, must not visit it again, so it gives "abc" and the next walk "bca".
        Assert.Equal(visited, seen);
        Assert.Equal(nextWalk, Walk(list, live: true, _ => { }));
        Assert.Equal(nextWalk.Length, list.Count);
        var copied = new List<Member>();
        list.CopyTo(copied);
        Assert.Equal(nextWalk, string.Concat(copied.Select(m => m.Owner.Name)));
    }

    [Fact]
    public void AComponentSitsInAHookListAndItsSystemListAtOnce()
    {
        var engine = new GameEngine(seed: 1);
        var m = engine.CreateObject("m").AddComponent<Member>();
        var frame = new LiveList<Member>(LiveListKind.Frame);
        var system = new LiveList<Member>(LiveListKind.System);
        frame.Add(m);
        system.Add(m);
        frame.Remove(m);
        Assert.Equal((0, 1), (frame.Count, system.Count));
        // Leaving one list must not disturb the place held in the other. BeginWalk returns the
        // number of slots, so one less is the last slot, where m must still be found.
        Assert.Same(m, system.TakeForWalk(system.BeginWalk() - 1));
    }

    /// <summary>
    /// Returns the names in the order visited. A live walk reads SlotCount again on each pass and
    /// so sees slots added on the way, while a bounded one stops at the count from BeginWalk.
    /// </summary>
    private static string Walk(LiveList<Member> list, bool live, Action<Member> visit)
    {
        var seen = "";
        int n = list.BeginWalk();
        for (int i = 0; i < (live ? list.SlotCount : n); i++)
        {
            // A slot may yield nothing, for instance when its member has left, so null means skip
            // and not the end of the walk.
            if (list.TakeForWalk(i) is not { } m) continue;
            seen += m.Owner.Name;
            visit(m);
        }
        list.EndWalk();
        return seen;
    }

    [Fact]
    public void AListThatIsNeverWalkedKeepsNoSlotsForMembersThatLeft()
    {
        var engine = new GameEngine(seed: 1);
        var list = new LiveList<Member>(LiveListKind.System);
        var stay = engine.CreateObject("stay").AddComponent<Member>();
        list.Add(stay);
        // With no walk to tidy up after, adding and removing must themselves reclaim slots;
        // otherwise 10,000 passing members would leave about as many empty ones.
        for (int i = 0; i < 10_000; i++)
        {
            var passing = engine.CreateObject("passing").AddComponent<Member>();
            list.Add(passing);
            list.Remove(passing);
        }
        Assert.Equal(1, list.Count);
        // The limit of 32 leaves room for some empty slots, so cleaning up need not happen on each
        // removal.
        Assert.True(list.SlotCount <= 32, $"{list.SlotCount} slots for one member");
        var copied = new List<Member>();
        list.CopyTo(copied);
        Assert.Equal([stay], copied);
    }
}
