using System.Numerics;

namespace Vesk.Engine.Audio;

/// <summary>Where sounds go: the desktop backend plays them, headless runs record them.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device: plays are dropped quietly.</summary>
    bool IsAvailable { get; }

    /// <summary>0..1, already 0 when muted; applies to sounds already playing too.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Starts one play of <paramref name="clip"/> at a world point with a volume of 0..1 (before the master volume).</summary>
    void Play(AudioClip clip, System.Numerics.Vector3 position, float volume);

    void StopAll();
}

/// <summary>One play that reached a <see cref="RecordingAudioOutput"/>.</summary>
public readonly record struct RecordedPlay(string Clip, Vector3 Position, float Volume, float MasterVolume, long Frame, double GameTime, double RealTime)
{
    /// <summary>What a listener would hear: the play's volume times the master volume.</summary>
    public float EffectiveVolume => Volume * MasterVolume;
}

/// <summary>
/// The headless output: remembers what was played, when and how loud (the newest <see cref="Capacity"/>
/// plays), so tests and reports can check the sound of a run without a device.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public const int Capacity = 1024;

    private readonly GameEngine? _engine;
    private readonly Queue<RecordedPlay> _plays = new();

    /// <summary>With an engine the plays are stamped with its frame and clock.</summary>
    public RecordingAudioOutput(GameEngine? engine = null) => _engine = engine;

    public bool IsAvailable => true;

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Every play since start-up, including those no longer kept.</summary>
    public long TotalPlays { get; private set; }

    public int StopAllCount { get; private set; }

    /// <summary>The kept plays, oldest first.</summary>
    public IReadOnlyList<RecordedPlay> Plays => _plays.ToArray();

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Play(AudioClip clip, Vector3 position, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_plays.Count == Capacity) _plays.Dequeue();
        var time = _engine?.Time;
        _plays.Enqueue(new RecordedPlay(clip.Name, position, volume, MasterVolume, time?.FrameCount ?? 0, time?.ScaledTime ?? 0, time?.RealTime ?? 0));
        TotalPlays++;
    }

    public void StopAll() => StopAllCount++;

    public void Clear() => _plays.Clear();
}
