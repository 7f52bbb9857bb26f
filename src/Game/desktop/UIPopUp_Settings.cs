using System.Globalization;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Desktop;

/// <summary>
/// The desktop settings: each row a caption and a button that steps or switches its value; every
/// change is stored at once through <see cref="GameSettings"/>. "Export save" writes the progress into
/// the data folder and says where.
/// </summary>
public sealed class UIPopUp_Settings : UIPanel
{
    /// <summary>One row's button and how it reads and changes its setting.</summary>
    internal sealed class Row
    {
        public required KitButton Button;
        public required Func<GameSettingsData, string> Read;
        public required Action<GameSettingsData> Step;
    }

    internal readonly List<Row> _rows = new();
    internal KitButton? _btnExport;
    internal Text? _textExported;
    private bool _wired;

    protected override void BeforeShow()
    {
        if (!_wired)
        {
            _wired = true;
            foreach (var row in _rows)
            {
                var r = row;
                r.Button.Button.OnClick.AddListener(() =>
                {
                    GameSettings.Get().Change(r.Step);
                    Refresh();
                });
            }
            _btnExport?.Button.OnClick.AddListener(OnClick_Export);
        }
        if (_textExported != null) _textExported.Value = "";
        Refresh();
    }

    private void Refresh()
    {
        var data = GameSettings.Get().Data;
        foreach (var row in _rows)
            if (row.Button.Label != null) row.Button.Label.Value = row.Read(data);
    }

    private void OnClick_Export()
    {
        if (_textExported == null) return;
        try
        {
            string path = SaveTransfer.ExportToDataFolder(Engine.Store, Engine.Application.Version, Engine.Application.DataFolder);
            _textExported.Value = "Saved to " + path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"[UIPopUp_Settings] the save could not be exported: {ex.Message}");
            _textExported.Value = "Could not export: " + ex.Message;
        }
    }

    // What the rows show and how a click steps them, in one place.
    internal static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    internal static float NextVolume(float v) => v >= 0.999f ? 0f : MathF.Min(1f, MathF.Round(v * 10f + 1f) / 10f);

    internal static string FrameCap(int fps) => fps == 0 ? "No cap" : fps.ToString(CultureInfo.InvariantCulture) + " FPS";

    internal static int NextFrameCap(int fps)
    {
        int at = Array.IndexOf(GameSettings.FrameCaps, fps);
        return GameSettings.FrameCaps[(at + 1) % GameSettings.FrameCaps.Length];
    }

    internal static string OnOff(bool on) => on ? "On" : "Off";
}
