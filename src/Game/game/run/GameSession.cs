using System.Numerics;
using Qf.Monetization;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Rendering;

// The entry point of the run scene: initializes the managers in order on its first frame and starts the
// run when Play is tapped (at once in the tutorial).
public class GameSession : QfMonoSingleton<GameSession>
{
    // On the main screen the camera looks the hero in the face, and so does the weapons pop-up's hero
    // view: the sun comes from over the viewer's left shoulder there, and turns to the run's own angle
    // (from behind the hero, as the scene sets it) when the run starts.
    public static readonly Vector3 MAIN_SCREEN_SUN_ANGLES = new(40f, 215f, 0f);

    internal SceneObject? _goDirectionalLight;
    private Vector3? _runSunAngles;

    public bool RunStarted { get; private set; }

    protected override void OnFirstFrame()
    {
        SetLight(run: false);
        // Later ones read the stage number; the hero enters its idle state while initializing.
        InitializeIfPresent<StageManager>();
        InitializeIfPresent<PlayerStats>();
        InitializeIfPresent<Player>();
        InitializeIfPresent<MainCamera>();
        InitializeIfPresent<UIManager>();

        var stage = StageManager.Get();
        if (stage != null && stage.StageNumber == 0)
        {
            RunStarted = true;
            Player.Require().StartRun();
            SetLight(run: true);
            // The tutorial is a run like any other to the analytics: its end is reported, so is its start.
            VeskAnalytics.Log_StartRun();
        }
        QfAdsManager.Get().LoadVideos();

        var accStats = PlayerAccountStats.Get();
        if (stage != null)
        {
            accStats.stats.rank = stage.RankIndex;
            accStats.stats.stage = stage.StageNumber;
        }
        accStats.Save();
    }

    private void InitializeIfPresent<T>() where T : QfMonoSingleton<T>
    {
        var found = Engine.Find<T>();
        if (found == null)
        {
            Engine.Log.Error($"[GameSession] The scene has no {typeof(T).Name}", Owner);
            return;
        }
        found.Initialize();
    }

    public void StartRun()
    {
        if (RunStarted)
        {
            Engine.Log.Warning("[GameSession] StartRun called again; the run is already going", Owner);
            return;
        }
        RunStarted = true;
        // Saved at once, so a quit straight after pressing Play still counts the game.
        var accStats = PlayerAccountStats.Get();
        accStats.stats.games_started++;
        accStats.Save();
        UIManager.Require().ShowGameRun();
        MainCamera.Require().SetState(ECameraState.LATERAL_FOLLOW);
        Player.Require().StartRun();
        SetLight(run: true);
        VeskAnalytics.Log_StartRun();
    }

    private void SetLight(bool run)
    {
        if (_goDirectionalLight == null) return;
        var sun = _goDirectionalLight.Transform;
        _runSunAngles ??= sun.EulerAngles;
        sun.EulerAngles = run ? _runSunAngles.Value : MAIN_SCREEN_SUN_ANGLES;
        var light = _goDirectionalLight.GetComponent<DirectionalLight>();
        if (light != null) light.Enabled = true;
        else _goDirectionalLight.SetActive(true);
    }
}
