using System.Collections;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Routines;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

// Between runs: the rank and stage, Play, the weapons (with a badge while a draw is affordable), the
// options and the community link.
public class UIScreen_Main : UIDialog
{
    internal Button? _btnPlay;
    internal RankBadge? _rankIcon;
    internal Text? _textRank;
    internal Text? _textStage;
    internal UIPanel? _popUpWeapons;
    internal SceneObject? _goNotifCanUnlockWeapon;
    internal UIButtonPressHighlightAnim? _weaponButtonNotifHighlight;
    internal SceneObject? _btnCommunity;

    private bool _playPressed;
    private WeaponsManager? _weapons;

    public override void Initialize()
    {
        _btnPlay?.OnClick.AddListener(OnClick_Play);

        var stages = StageManager.Get();
        var rank = stages?.Rank;
        if (rank != null) _rankIcon?.SetIcon(rank.icon);
        if (_textRank != null)
        {
            _textRank.Value = RankText(stages);
            _textRank.Owner.SetActive(true);
        }
        if (_textStage != null)
        {
            _textStage.Value = string.Format("(stage {0})", stages?.StageNumber ?? 0);
            _textStage.Owner.SetActive(true);
        }

        // No link configured, no button: a chat button that leads nowhere is worse than none.
        _btnCommunity?.SetActive(CommunityLink(Engine) != null);
        Owner.GetComponentInChildren<UIPanelOptions>(includeInactive: true)?.Init();
        _popUpWeapons?.Initialize();
        _weapons = WeaponsManager.Get();

        if (CheatsManager.autoPlay) StartRoutine(AutoPlay());
    }

    // "{0} {1}/{2}": rank name, sub-stage, the rank's sub-stage count.
    internal static string RankText(StageManager? stages)
    {
        // A missing manager and a missing rank both give an empty text; past the check, stages
        // cannot be null, since rank came from it.
        var rank = stages?.Rank;
        if (rank == null) return "";
        return string.Format("{0} {1}/{2}", rank.rankName, stages!.RankSubStage, rank.stageConfig.subStages);
    }

    private IEnumerator AutoPlay()
    {
        // Both waits come before the press, so Initialize has long returned when the run starts.
        yield return Wait.NextFrame;
        yield return Wait.Seconds(1f);
        OnClick_Play();
    }

    protected override void OnUpdate()
    {
        // The manager is cached, so it may have been destroyed since; that counts as nothing to
        // unlock.
        bool can = _weapons != null && !_weapons.IsDestroyed && _weapons.CanUnlockGatcha();
        if (_goNotifCanUnlockWeapon != null && _goNotifCanUnlockWeapon.ActiveSelf != can) _goNotifCanUnlockWeapon.SetActive(can);
        // Repeating the same value is harmless: a running highlight is left alone, and one that
        // could not start while inactive is tried again.
        _weaponButtonNotifHighlight?.SetWorking(can);
    }

    public void OnClick_Play()
    {
        // One run per screen: auto-play and a click in one frame start it once.
        if (_playPressed) return;
        _playPressed = true;
        var session = GameSession.Get();
        if (session == null)
        {
            // Get() has logged it; let a later press try again.
            _playPressed = false;
            return;
        }
        session.StartRun();
    }

    public void OnClick_OpenDiscord()
    {
        VeskAnalytics.Log_DiscordButtonClicked();
        string? url = CommunityLink(Engine);
        if (url == null)
        {
            Engine.Log.Error("[UIScreen_Main] No community link in the configuration.", Owner);
            return;
        }
        if (!Engine.Application.OpenUrl(url))
            Engine.Log.Error("[UIScreen_Main] Could not open the community link: " + url, Owner);
    }

    /// <summary>The configured community link when it is a web address (http or https), else none.</summary>
    internal static string? CommunityLink(GameEngine engine)
    {
        string url = engine.Find<Qf.Managers.QfConfigs>()?.Config.communityLink?.Trim() ?? "";
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? url : null;
    }
}
