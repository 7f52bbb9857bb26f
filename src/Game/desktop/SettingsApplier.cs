using Quillfern.Framework.Numeric;
using Vesk.Engine;

namespace Vesk.Game.Desktop;

/// <summary>Puts the settings the game itself reads into effect: volume, number notation, reduced flashes.</summary>
public static class SettingsApplier
{
    /// <summary>Reads the settings of the data folder and keeps applying them as they change.</summary>
    public static void Install(GameEngine engine)
    {
        var settings = GameSettings.Get();
        settings.Load(engine, engine.Application.DataFolder);
        Apply(engine, settings.Data);
        settings.onChanged.AddListener(() => Apply(engine, settings.Data));
    }

    public static void Apply(GameEngine engine, GameSettingsData data)
    {
        engine.Audio.MasterVolume = data.masterVolume * data.effectsVolume;
        BigDoubleTools.ScientificNotation = data.notation == GameSettings.NOTATION_SCIENTIFIC;
        GameConfigs.NO_CRAZY_FLASHES = data.reducedFlashes;
    }
}
