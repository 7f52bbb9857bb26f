using System.Numerics;
using Vesk.Engine.Resources;

namespace Vesk.Engine.Audio;

/// <summary>
/// The engine's sound: one-shot plays at a point, master volume and mute. Sends to an <see cref="IAudioOutput"/>:
/// a <see cref="RecordingAudioOutput"/> until the backend sets its own.
/// </summary>
public sealed class AudioService
{
    private readonly GameEngine _engine;
    private IAudioOutput _output;
    private float _masterVolume = 1f;
    private bool _muted;
    private readonly HashSet<string> _missingLogged = new(StringComparer.OrdinalIgnoreCase);

    internal AudioService(GameEngine engine)
    {
        _engine = engine;
        _output = new RecordingAudioOutput(engine);
    }


    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _output = value;
            PushVolume();
        }
    }

    /// <summary>The recording output while no backend has replaced it; null otherwise.</summary>
    public RecordingAudioOutput? Recording => _output as RecordingAudioOutput;

    /// <summary>0..1; out-of-range values are clamped, NaN is refused with an error and ignored.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value))
            {
                _engine.Log.Error("[Audio] master volume NaN ignored");
                return;
            }
            _masterVolume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            PushVolume();
        }
    }

    /// <summary>What the output gets as its master volume: 0 when muted.</summary>
    public float EffectiveMasterVolume => _muted ? 0f : _masterVolume;

    /// <summary>Plays <paramref name="clip"/> once at a world point; a null clip is logged and skipped.</summary>
    public void PlayOneShot(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            _engine.Log.Error("[Audio] PlayOneShot with no clip");
            return;
        }
        // An output without a device said so once when it opened; plays just go nowhere.
        if (!_output.IsAvailable) return;
        float v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        try { _output.Play(clip, position, v); }
        catch (Exception ex) { _engine.Log.Error($"[Audio] playing '{clip.Name}' failed: {ex.Message}"); }
    }

    /// <summary>Plays the clip registered at a resource path ("Sounds/DragonEnter"); a missing one is logged once per path.</summary>
    public void PlayOneShot(string resourcePath, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var clip = _engine.Resources.Load<AudioClip>(resourcePath);
        if (clip == null)
        {
            if (_missingLogged.Add(resourcePath)) _engine.Log.Error($"[Audio] no audio clip at '{resourcePath}'");
            return;
        }
        PlayOneShot(clip, position, volume);
    }

    public void StopAll() => _output.StopAll();

    /// <summary>Registers a clip at a resource path, so <see cref="ResourceRegistry.Load{T}"/> finds it.</summary>
    public void Register(string resourcePath, AudioClip clip) => _engine.Resources.Register(resourcePath, clip);

    /// <summary>A clip still being made (synthesized on a worker); the first load waits for it if need be.</summary>
    public void Register(string resourcePath, Task<AudioClip> coming) => _engine.Resources.Register(resourcePath, coming);

    /// <summary>
    /// Registers every .wav under <paramref name="folder"/> as a clip at <paramref name="prefix"/>/relative
    /// path without extension ("Sounds/DragonEnter"). A file that cannot be read is logged and skipped;
    /// returns how many were registered.
    /// </summary>
    public int RegisterWavFolder(string folder, string prefix = "Sounds")
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(prefix);
        if (!Directory.Exists(folder))
        {
            _engine.Log.Error($"[Audio] sound folder not found: {folder}");
            return 0;
        }
        int registered = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) continue;
            var relative = Path.GetRelativePath(folder, file)[..^4].Replace('\\', '/');
            var path = prefix.Length == 0 ? relative : prefix.TrimEnd('/') + "/" + relative;
            if (!WavFile.TryRead(file, out var clip, out var error))
            {
                _engine.Log.Error($"[Audio] cannot read {file}: {error}");
                continue;
            }
            Register(path, clip!);
            registered++;
        }
        return registered;
    }


    private void PushVolume()
    {
        try { _output.SetMasterVolume(EffectiveMasterVolume); }
        catch (Exception ex) { _engine.Log.Error($"[Audio] setting the master volume failed: {ex.Message}"); }
    }
}
