/*
 * Fixes the order in which the event types call their listeners when listeners are added or
 * removed during a dispatch. Rig hides the difference between CustomEvent and CustomEventT, so one
 * table of cases runs against both: a short script says what one listener does when called, and
 * each dispatch leaves a string of the letters called. CustomEvent types walk the live list by
 * index and hold a callback once, while EngineEvent works on the listeners present at the start
 * and keeps duplicates. No engine is needed here.
 */
using Quillfern.Framework.Events;

namespace Vesk.Tests.Framework;

public sealed class EventsTests
{
    /// <summary>Drives either event type through the same script: listeners named by letter, each may act on the event while called.</summary>
    private sealed class Rig
    {
        private readonly CustomEvent _plain = new();
        private readonly CustomEventT<int> _typed = new();
        /// <summary>
        /// Chooses which of the two events the methods act on; the other one stays empty.
        /// </summary>
        private readonly bool _typedKind;
        private readonly Dictionary<char, Action> _plainListeners = new();
        private readonly Dictionary<char, Action<int>> _typedListeners = new();
        /// <summary>
        /// One string per dispatch, with a letter for each listener called, in order.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Number of the current dispatch, which is also the value sent through the typed event and
        /// checked by its listeners.
        /// </summary>
        public int Dispatches;

        public Rig(bool typed, string names, Func<Rig, char, Action?> actionOf)
        {
            _typedKind = typed;
            // Makes one delegate per letter and keeps it, so that adding a letter twice or
            // removing it passes the very same callback to the event.
            foreach (var name in names.Distinct())
            {
                var n = name;
                _plainListeners[n] = () => Called(n, actionOf);
                _typedListeners[n] = v => { Assert.Equal(Dispatches, v); Called(n, actionOf); };
            }
        }

        private void Called(char name, Func<Rig, char, Action?> actionOf)
        {
            // The letter is noted before the action runs, so a listener that removes itself or
            // clears the list still appears.
            Calls[^1] += name;
            actionOf(this, name)?.Invoke();
        }

        public void Add(char name)
        {
            if (_typedKind) _typed.AddListener(_typedListeners[name]);
            else _plain.AddListener(_plainListeners[name]);
        }

        public void Remove(char name)
        {
            if (_typedKind) _typed.RemoveListener(_typedListeners[name]);
            else _plain.RemoveListener(_plainListeners[name]);
        }

        public void RemoveAll()
        {
            if (_typedKind) _typed.RemoveAllListeners();
            else _plain.RemoveAllListeners();
        }

        public void Dispatch()
        {
            // The count must rise and the empty string must be in place before the event is sent,
            // because the listeners read the one and append to the other.
            Dispatches++;
            Calls.Add("");
            if (_typedKind) _typed.Dispatch(Dispatches);
            else _plain.Dispatch();
        }

        public int Count => _typedKind ? _typed.QtyDelegates : _plain.QtyDelegates;
    }

    // case, listeners added in order, what happens when the first call of the named listener runs,
    // calls in the first dispatch, calls in the second.
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        { "the same callback added twice runs once", "AAB", "", "AB", "AB" },
        { "a listener added during a dispatch runs in it, last", "ABC", "A+D", "ABCD", "ABCD" },
        { "removing itself skips the next one this time only", "ABC", "B-B", "AB", "AC" },
        { "removing an earlier one shifts the next one onto the passed index", "ABC", "B-A", "AB", "BC" },
        { "removing a later one prevents its call", "ABC", "A-C", "AB", "AB" },
        { "removed and added again runs a second time", "ABC", "B-B+B", "ABB", "ACB" },
        { "remove all ends the dispatch after the current listener", "ABC", "B*", "AB", "" },
        { "no listeners, nothing happens", "", "", "", "" },
    };

    /// <summary>
    /// In a script the first letter names the acting listener; then +X adds X, -X removes X and *
    /// removes all. Take "B-B+B" on A, B, C: A runs at index 0, B at index 1 leaves the list as A,
    /// C, B, and index 2 is then B again. The first dispatch gives "ABB", skipping C, and the
    /// second "ACB".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void DispatchWalksTheListByIndex(string @case, string listeners, string script, string first, string second)
    {
        foreach (var typed in new[] { false, true })
        {
            // Lets the script run once per event type, so the second dispatch shows the list just
            // as the first one left it.
            bool acted = false;
            Rig? rig = null;
            // The extra "ABCD" creates delegates for letters that are not registered at the start,
            // such as the D in "A+D".
            rig = new Rig(typed, listeners + "ABCD", (r, name) =>
            {
                if (acted || script.Length == 0 || script[0] != name) return null;
                return () =>
                {
                    acted = true;
                    for (int i = 1; i < script.Length; i++)
                    {
                        // The star stands alone, whereas a sign takes the next letter with it,
                        // hence the extra step of the index.
                        if (script[i] == '*') r.RemoveAll();
                        else if (script[i] == '+') r.Add(script[++i]);
                        else if (script[i] == '-') r.Remove(script[++i]);
                    }
                };
            });
            foreach (var name in listeners) rig.Add(name);
            rig.Dispatch();
            rig.Dispatch();

            Assert.True(rig.Calls.SequenceEqual([first, second]), $"{@case} ({(typed ? "typed" : "plain")}): got {string.Join(" | ", rig.Calls)}");
        }
    }

    [Fact]
    public void AbsentAndUnknownCallbacksAreIgnoredAndTheCountFollowsDistinctListeners()
    {
        var e = new CustomEventT<string>();
        Action<string> a = _ => { }, b = _ => { };
        e.AddListener(null);
        e.RemoveListener(null);
        e.RemoveListener(a);
        e.AddListener(a);
        // Adding the same callback again has no effect, so the count is 2 after b, and a single
        // removal takes a out completely.
        e.AddListener(a);
        e.AddListener(b);
        Assert.Equal(2, e.QtyDelegates);
        e.RemoveListener(a);
        Assert.Equal(1, e.QtyDelegates);
    }

    [Fact]
    public void EngineEventCallsTheListenersAsTheyWereWhenItBegan()
    {
        var e = new EngineEvent();
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void First()
        {
            calls.Add("first");
            e.AddListener(Late);
        }
        e.AddListener(First);
        // Registered twice on purpose: First runs twice and each run adds Late, yet neither Late
        // is called in this round.
        e.AddListener(First);

        e.Invoke();
        Assert.Equal(["first", "first"], calls);
        // One removal takes out both entries of First, so the next round holds just the two Late
        // entries.
        e.RemoveListener(First);
        calls.Clear();
        e.Invoke();
        Assert.Equal(["late", "late"], calls);
    }
}
