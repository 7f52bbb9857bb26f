using Raylib_cs;
using Vesk.Engine.Audio;
using Vesk.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is converted once; a few aliases of it let quick
/// repeats (sword slashes) overlap instead of cutting each other off. Without a device every play is
/// dropped and one warning says so.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int Voices = 4;

    private readonly Dictionary<AudioClip, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly bool _owned;

    private sealed class Voice
    {
        public Sound Sound;
        public readonly Sound[] Aliases = new Sound[Voices - 1];
        public int Next;
    }

    public RaylibAudio(Logger log)
    {
        try
        {
            QuietAlsa.Install();
            // raylib's own warning would be a second line for the same news.
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.InitAudioDevice();
            IsAvailable = Rl.IsAudioDeviceReady();
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }
        _owned = IsAvailable;
        if (!IsAvailable) log.Warning("[Audio] no audio device could be opened; the game runs silent");
    }

    public bool IsAvailable { get; }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable) Rl.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Play(AudioClip clip, System.Numerics.Vector3 position, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable) return;
        if (!_voices.TryGetValue(clip, out var voice))
        {
            voice = Load(clip);
            _voices[clip] = voice;
        }
        var sound = voice.Next == 0 ? voice.Sound : voice.Aliases[voice.Next - 1];
        voice.Next = (voice.Next + 1) % Voices;
        Rl.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(sound);
    }

    public void StopAll()
    {
        foreach (var v in _voices.Values)
        {
            Rl.StopSound(v.Sound);
            foreach (var a in v.Aliases) Rl.StopSound(a);
        }
    }

    private static Voice Load(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        var voice = new Voice();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib's first Wave field counts frames
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            voice.Sound = Rl.LoadSoundFromWave(wave); // copies the samples
        }
        for (int i = 0; i < voice.Aliases.Length; i++) voice.Aliases[i] = Rl.LoadSoundAlias(voice.Sound);
        return voice;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            foreach (var a in v.Aliases) Rl.UnloadSoundAlias(a);
            Rl.UnloadSound(v.Sound);
        }
        _voices.Clear();
        if (_owned) Rl.CloseAudioDevice();
    }
}
