using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Json;

namespace Vesk.Game.Desktop;

/// <summary>What the player set in the options, kept in settings.json in the data folder (not in the save).</summary>
public sealed class GameSettingsData
{
    public float masterVolume = 1f;
    public float effectsVolume = 1f;
    /// <summary>Frames a second at most: 30, 60, 120, or 0 for no cap.</summary>
    public int frameCap = 60;
    public bool vsync = true;
    /// <summary>"suffixes" (12.5K) or "scientific" (1.25e4).</summary>
    public string notation = GameSettings.NOTATION_SUFFIXES;
    public bool reducedFlashes;
    public bool hideFloatingTexts;
    /// <summary>Key caps on buttons: "hover" (while the pointer is over the button) or "always".</summary>
    public string keyHints = GameSettings.KEY_HINTS_HOVER;
    public bool runInBackground;
    /// <summary>The timing wheel in yellow and deep blue instead of green and red (for red-green colour blindness).</summary>
    public bool colourSafeWheel;
    public WindowData? window;

    public sealed class WindowData
    {
        public int x, y, width, height;
        public bool fullScreen;
    }

    public GameSettingsData Copy()
    {
        var c = (GameSettingsData)MemberwiseClone();
        if (window != null) c.window = new WindowData { x = window.x, y = window.y, width = window.width, height = window.height, fullScreen = window.fullScreen };
        return c;
    }
}

/// <summary>
/// The player's settings for the process: read once from the data folder, written at every change
/// (through a temporary file), announced through <see cref="onChanged"/> so the window and the game
/// apply them. An unreadable file gives the defaults, with a warning, and is kept aside.
/// </summary>
public sealed class GameSettings : SimpleSingleton<GameSettings>
{
    public const string FILE_NAME = "settings.json";
    public const string NOTATION_SUFFIXES = "suffixes";
    public const string NOTATION_SCIENTIFIC = "scientific";
    public const string KEY_HINTS_HOVER = "hover";
    public const string KEY_HINTS_ALWAYS = "always";
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    private GameSettingsData _data = new();
    private string? _path;
    private GameEngine? _engine;

    /// <summary>Raised after every change, with the settings as they are now.</summary>
    public readonly Quillfern.Framework.Events.CustomEvent onChanged = new();

    public GameSettingsData Data => _data;

    public string? FilePath => _path;

    /// <summary>Reads settings.json from <paramref name="dataFolder"/> (once per process; later calls keep what was read).</summary>
    public void Load(GameEngine engine, string dataFolder)
    {
        string path = Path.Combine(dataFolder, FILE_NAME);
        _engine = engine;
        if (_path == path) return;
        _path = path;
        _data = Read(engine, _path);
    }

    /// <summary>Changes the settings with <paramref name="change"/>, keeps them in range, stores and announces them.</summary>
    public void Change(Action<GameSettingsData> change)
    {
        var next = _data.Copy();
        change(next);
        _data = Sanitize(next, _engine);
        Save();
        onChanged.Dispatch();
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            Vesk.Engine.Storage.ReplaceFile.WriteAllText(_path, Json.Write(_data, indented: true));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine?.Log.Warning($"[GameSettings] could not save the settings to {_path}: {ex.Message}; they last until the game closes");
        }
    }

    internal static GameSettingsData Read(GameEngine engine, string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new GameSettingsData();
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"[GameSettings] could not read {path}: {ex.Message}; the default settings are used");
            return new GameSettingsData();
        }
        try
        {
            var data = Json.Read<GameSettingsData>(text, FILE_NAME, caseInsensitive: true) ?? new GameSettingsData();
            return Sanitize(data, engine);
        }
        catch (JsonDataException ex)
        {
            string aside = KeepAside(path);
            engine.Log.Warning($"[GameSettings] {path} is not readable ({ex.Message}); the default settings are used and the file was kept as {aside}");
            return new GameSettingsData();
        }
    }

    private static string KeepAside(string path)
    {
        string aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return path + " (could not be moved: " + ex.Message + ")"; }
        return aside;
    }

    private static GameSettingsData Sanitize(GameSettingsData d, GameEngine? engine)
    {
        void Fix(string what, object was, object now) =>
            engine?.Log.Warning($"[GameSettings] {what} {was} is out of range; {now} is used");

        float Volume(string name, float v)
        {
            if (float.IsFinite(v) && v >= 0f && v <= 1f) return v;
            float now = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
            Fix(name, v, now);
            return now;
        }

        d.masterVolume = Volume("masterVolume", d.masterVolume);
        d.effectsVolume = Volume("effectsVolume", d.effectsVolume);
        if (Array.IndexOf(FrameCaps, d.frameCap) < 0) { Fix("frameCap", d.frameCap, 60); d.frameCap = 60; }
        if (d.notation is not (NOTATION_SUFFIXES or NOTATION_SCIENTIFIC)) { Fix("notation", d.notation ?? "null", NOTATION_SUFFIXES); d.notation = NOTATION_SUFFIXES; }
        if (d.keyHints is not (KEY_HINTS_HOVER or KEY_HINTS_ALWAYS)) { Fix("keyHints", d.keyHints ?? "null", KEY_HINTS_HOVER); d.keyHints = KEY_HINTS_HOVER; }
        if (d.window is { } w && (w.width < 1 || w.height < 1)) { Fix("window size", $"{w.width} × {w.height}", "the default"); d.window = null; }
        return d;
    }
}
