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
    public static readonly BindingTable Empty = new([], [], [], []);

    private BindingTable(string[] paths, ChannelMask[] masks, int[][] trackBindings, int[][] customBindings)
    {
        Paths = paths;
        Masks = masks;
        TrackBindings = trackBindings;
        CustomBindings = customBindings;
    }

    public string[] Paths { get; }
    public ChannelMask[] Masks { get; }

    /// <summary>Per state index: the binding index of each track of its clip.</summary>
    public int[][] TrackBindings { get; }

    /// <summary>Per state index: the binding index of each custom track of its clip (mask None unless a pose track shares the path).</summary>
    public int[][] CustomBindings { get; }

    public int Count => Paths.Length;

    public static BindingTable Build(IReadOnlyList<AnimatorState> states)
    {
        // Plain loops and arrays: built for every controller at launch, where each LINQ shape over a struct
        // of ours would be compiled first.
        var paths = new List<string>();
        var masks = new ChannelMask[4];
        var perState = new int[states.Count][];
        var perStateCustom = new int[states.Count][];
        int Bind(string path)
        {
            int b = paths.IndexOf(path);
            if (b >= 0) return b;
            paths.Add(path);
            if (masks.Length < paths.Count)
            {
                var grown = new ChannelMask[masks.Length * 2];
                Array.Copy(masks, grown, masks.Length);
                masks = grown;
            }
            masks[paths.Count - 1] = ChannelMask.None;
            return paths.Count - 1;
        }
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            int trackCount = clip?.Tracks.Count ?? 0;
            var bindings = new int[trackCount];
            for (int i = 0; i < trackCount; i++)
            {
                var track = clip!.Tracks[i];
                int b = Bind(track.Path);
                masks[b] |= track.Channel switch
                {
                    ClipChannel.Position => ChannelMask.Position,
                    ClipChannel.Rotation => ChannelMask.Rotation,
                    _ => ChannelMask.Scale,
                };
                bindings[i] = b;
            }
            perState[s] = bindings;
            int customCount = clip?.CustomTracks.Count ?? 0;
            var custom = new int[customCount];
            for (int i = 0; i < customCount; i++) custom[i] = Bind(clip!.CustomTracks[i].Path);
            perStateCustom[s] = custom;
        }
        var used = new ChannelMask[paths.Count];
        Array.Copy(masks, used, used.Length);
        return new BindingTable(paths.ToArray(), used, perState, perStateCustom);
    }
}
