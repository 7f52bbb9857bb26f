using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Audio;

// The run's sound effects and the stored mute switch.
public class SoundsManager : QfMonoSingleton<SoundsManager>
{
    public const string KEY_MUTED = "muted";
    public const string PATH_DRAGON_ENTER = "Sounds/DragonEnter";

    internal List<AudioClip> _acsSwordSlash = new();
    internal AudioClip? _acCashInUpgrade;

    // Read from the store when asked: the options may ask before this manager's first frame has run.
    public bool Muted => Engine.Store.GetInt(KEY_MUTED, 0) == 1;

    protected override void OnFirstFrame()
    {
        bool muted = Engine.Store.GetInt(KEY_MUTED, 0) == 1;
        ToggleMute(muted);
    }

    public void ToggleMute(bool muted)
    {
        Engine.Store.SetInt(KEY_MUTED, muted ? 1 : 0);
        Engine.Audio.Muted = muted;
    }

    public void PlaySFX_SwordSlash()
    {
        if (_acsSwordSlash.Count == 0) return;
        Engine.Audio.PlayOneShot(_acsSwordSlash[Engine.Random.Range(0, _acsSwordSlash.Count)], Transform.Position);
    }

    public void PlaySFX_CashInUpgrade() => Engine.Audio.PlayOneShot(_acCashInUpgrade, Transform.Position);

    public void PlaySFX_DragonEnter() => Engine.Audio.PlayOneShot(PATH_DRAGON_ENTER, Transform.Position);
}
