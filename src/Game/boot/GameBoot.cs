using System.Collections;
using Qf.Monetization;
using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Vesk.Engine.Json;
using Vesk.Engine.Routines;
using Vesk.Game;
using Vesk.Game.Backend;

namespace Qf.Managers;

/// <summary>
/// Starts the game on the boot scene's first frame: keeps itself for the process, reads the configuration,
/// starts the debug panel (debug mode) and the ads manager, logs in to the backend with the stored custom
/// identifier and, <see cref="BootDelay"/> seconds of game time later, loads <c>sceneAfterBoot</c>.
/// A configuration it cannot read stops the start with a message on the splash instead of a hang.
/// </summary>
public sealed class GameBoot : QfMonoSingleton<GameBoot>
{
    public const float BootDelay = 3f;
    public const string PlayerIdKey = "PGUI";

    /// <summary>What the start calls into other parts; set by the boot scene from the install options.</summary>
    internal BootSteps Steps { get; set; } = new();

    // The scene the boot started in, noted before it keeps itself (kept objects leave their scene).
    private string? _bootScene;

    protected override void OnFirstFrame()
    {
        if (HandOverToKeptBoot()) return;
        _bootScene = Owner.Scene?.Name;
        Owner.KeepAcrossLoads();
        if (Engine.Store.Notices.NewerVersion is { } newer)
        {
            // Playing on would overwrite progress this version cannot read: say so and go no further.
            Engine.Find<QfSplashScreen>()?.ShowError(newer);
            return;
        }
        if (!TryReadConfig(out var config)) return;
        if (config.debugMode) BootSteps.Run(Steps.StartDebugPanel, "the debug options panel", nameof(GameBoot), Engine);
        BootSteps.Run(Steps.InitializeAdsManager, "the ads manager", nameof(GameBoot), Engine);
        Login(config);
        StartRoutine(StartGameScene());
    }

    public IEnumerator StartGameScene()
    {
        yield return Wait.Seconds(BootDelay);
        if (!TryReadConfig(out var config)) yield break;
        var next = config.sceneAfterBoot;
        if (next.IsNullOrEmpty() || !Engine.Scenes.IsRegistered(next))
        {
            StopWithFault($"{QfConfigs.FileLocation}: sceneAfterBoot names the scene '{next}', which the game does not have");
            yield break;
        }
        if (next == _bootScene)
        {
            // Loading it would boot again, and again every few seconds, each time keeping another boot and splash.
            StopWithFault($"{QfConfigs.FileLocation}: sceneAfterBoot names the boot scene '{next}' itself");
            yield break;
        }
        Engine.Scenes.Load(next);

        // GameGlobal hides the splash as it starts. A scene that skips it would leave the game behind the
        // splash for good: say so, and take the splash down.
        yield return Wait.NextFrame;
        var splash = Engine.Find<QfSplashScreen>();
        if (splash is { IsDestroyPending: false })
        {
            Engine.Log.Warning($"[GameBoot] sceneAfterBoot '{next}' skips the once-per-launch set-up of the scene '{SceneNames.GLOBAL}'", Owner);
            QfSplashScreen.doHide.Invoke();
        }
    }

    /// <summary>
    /// "Boot" loaded again while the first boot lives on (the debug reset): this boot, its configuration and its
    /// splash go, and the kept boot moves straight on to the scene after boot — no second splash, login or ads start.
    /// </summary>
    private bool HandOverToKeptBoot()
    {
        foreach (var other in Engine.FindAll<GameBoot>())
        {
            if (other == this || other.IsDestroyPending || !other.Owner.IsKeptAcrossLoads) continue;
            foreach (var splash in Engine.FindAll<QfSplashScreen>())
                if (!splash.IsDestroyPending) splash.Owner.Destroy();
            Owner.Destroy();
            instance = other;
            other.ContinueAfterRestart();
            return true;
        }
        return false;
    }

    private void ContinueAfterRestart()
    {
        if (!TryReadConfig(out var config)) return;
        if (Engine.Scenes.IsRegistered(config.sceneAfterBoot) && config.sceneAfterBoot != _bootScene) Engine.Scenes.Load(config.sceneAfterBoot);
        else StopWithFault($"{QfConfigs.FileLocation}: sceneAfterBoot names the scene '{config.sceneAfterBoot}', which the game cannot move on to");
    }

    private void Login(GeneralOptionsData config)
    {
        var backend = GameBackend.Client;
        backend.TitleId = config.backendID ?? "";
        var store = Engine.Store;
        var log = Engine.Log;
        var id = store.GetString(PlayerIdKey, "");
        if (id.IsNullOrEmpty()) id = Engine.Application.DeviceId;
        backend.LoginWithCustomId(id, createAccount: true,
            _ => store.SetString(PlayerIdKey, id),
            error => log.Error("[Backend] Login Error. = " + error.Message));
    }

    private bool TryReadConfig(out GeneralOptionsData config)
    {
        config = null!;
        // Its own first: while a second boot object is on its way out, a search would find two.
        var holder = Owner.GetComponent<QfConfigs>() ?? QfConfigs.Get();
        if (holder == null)
        {
            StopWithFault("the boot scene has no QfConfigs");
            return false;
        }
        try
        {
            config = holder.Config;
            return true;
        }
        catch (Exception ex)
        {
            StopWithFault(ex.Message, ForPlayer(ex));
            return false;
        }
    }

    private void StopWithFault(string problem, string? forPlayer = null)
    {
        Engine.Log.Error("[GameBoot] The game cannot start: " + problem, Owner);
        var splash = Engine.Find<QfSplashScreen>();
        splash?.ShowError("The game cannot start.\n\n" + (forPlayer ?? problem) + "\n\nRepair or reinstall the game, then start it again.");
    }

    // The reader's reason may quote the rest of the file; the screen keeps the place and a short reason only.
    private static string ForPlayer(Exception ex)
    {
        if (ex is not JsonDataException json) return ex.Message;
        var where = json.Line is { } line ? $"line {line}, byte {json.Column ?? 0}" : "an unknown position";
        var member = string.IsNullOrEmpty(json.JsonPath) || json.JsonPath == "$" ? "" : $" ({json.JsonPath})";
        var place = $"{json.Resource}: invalid JSON at {where}{member}";
        var reason = json.Message.StartsWith(place + ": ", StringComparison.Ordinal) ? json.Message[(place.Length + 2)..] : "";
        return reason.Length is > 0 and <= 100 && !reason.Contains('\n') ? $"{place}: {reason}" : place + ".";
    }
}
