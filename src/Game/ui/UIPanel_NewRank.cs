/*
 * Plays a timed reveal of a new rank and keeps isShowing true until the player accepts it.
 * Initialize hides the pieces and wires the button, so it has to run before Show, which fills in
 * the rank, activates the object and starts the Reveal routine. The victory screen polls isShowing
 * to know when it may go on.
 */
using System.Collections;
using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine.Routines;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

// Celebrates the rank the next stage begins: the badge drops in, then the caption, the name and the
// accept button, one after the other.
public class UIPanel_NewRank : QfBehaviour
{
    internal RankBadge? _imgRankIcon;
    internal Text? _textNewRankLabel;
    internal Text? _textNewRankName;
    internal Button? _btnAccept;

    /// <summary>
    /// Set by Show before the reveal starts and cleared only by Click_Accept, so a caller can wait
    /// on it straight after Show returns.
    /// </summary>
    public bool isShowing;

    public override void Initialize()
    {
        // Zero scale keeps the badge invisible while its object stays active; Reveal gives it a
        // size again.
        if (_imgRankIcon != null) _imgRankIcon.Transform.LocalScale = Vector3.Zero;
        if (_textNewRankName != null)
        {
            _textNewRankName.Value = "";
            _textNewRankName.Owner.SetActive(false);
        }
        _textNewRankLabel?.Owner.SetActive(false);
        _btnAccept?.Owner.SetActive(false);
        _btnAccept?.OnClick.AddListener(Click_Accept);
    }

    public void Show(RankConfig newRank)
    {
        ArgumentNullException.ThrowIfNull(newRank);
        isShowing = true;
        if (_textNewRankName != null) _textNewRankName.Value = newRank.rankName;
        _imgRankIcon?.SetIcon(newRank.icon);
        Owner.SetActive(true);
        StartRoutine(Reveal());
        VeskAnalytics.Log_NewRank(newRank.rankName);
    }

    private IEnumerator Reveal()
    {
        yield return Wait.Seconds(1f);
        if (_imgRankIcon != null)
        {
            // Starts at 2.5 times the size and shrinks to 1 in 0.5 s, which ends inside the 0.6 s
            // wait below, before the caption appears.
            _imgRankIcon.Transform.LocalScale = new Vector3(2.5f);
            Engine.Tweens.Scale(_imgRankIcon.Transform, 1f, 0.5f);
        }
        yield return Wait.Seconds(0.6f);
        _textNewRankLabel?.Owner.SetActive(true);
        yield return Wait.Seconds(0.5f);
        _textNewRankName?.Owner.SetActive(true);
        yield return Wait.Seconds(0.5f);
        _btnAccept?.Owner.SetActive(true);
        if (CheatsManager.autoPlay) Click_Accept();
    }

    public void Click_Accept()
    {
        isShowing = false;
        Owner.SetActive(false);
    }
}
