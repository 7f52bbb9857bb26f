namespace Vesk.Engine.Animation;

[Flags]
internal enum ChannelMask { None = 0, Position = 1, Rotation = 2, Scale = 4 }

/// <summary>
/// The transforms a controller poses: every path any of its clips names, with the channels posed on it,
/// and for each state the binding of each of its clip's tracks. A channel one state poses and another
/// does not goes back to its rest value in the other, so no pose is left behind by an earlier state.
/// </summary>
internal sealed class BindingTable
{
    public static readonly BindingTable Empty = new([], [], []);

    private BindingTable(string[] paths, ChannelMask[] masks, int[][] trackBindings)
    {
        Paths = paths;
        Masks = masks;
        TrackBindings = trackBindings;
    }

    public string[] Paths { get; }
    public ChannelMask[] Masks { get; }

    /// <summary>Per state index: the binding index of each track of its clip.</summary>
    public int[][] TrackBindings { get; }

    public int Count => Paths.Length;

    public static BindingTable Build(IReadOnlyList<AnimatorState> states)
    {
        var paths = new List<string>();
        var masks = new List<ChannelMask>();
        var perState = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip?.Tracks ?? [];
            var bindings = new int[tracks.Count];
            for (int i = 0; i < tracks.Count; i++)
            {
                int b = paths.IndexOf(tracks[i].Path);
                if (b < 0)
                {
                    b = paths.Count;
                    paths.Add(tracks[i].Path);
                    masks.Add(ChannelMask.None);
                }
                masks[b] |= tracks[i].Channel switch
                {
                    ClipChannel.Position => ChannelMask.Position,
                    ClipChannel.Rotation => ChannelMask.Rotation,
                    _ => ChannelMask.Scale,
                };
                bindings[i] = b;
            }
            perState[s] = bindings;
        }
        return new BindingTable(paths.ToArray(), masks.ToArray(), perState);
    }
}
