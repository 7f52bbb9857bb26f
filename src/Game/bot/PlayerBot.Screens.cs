using Vesk.Engine.UI;

namespace Vesk.Game.Bot;

// What the bot does on each screen.
public sealed partial class PlayerBot
{
    private int _holdFrames;
    private bool _weaponsOpened;

    private void PlayRun()
    {
        var attack = _view.Attack;
        // The boss as soon as it is offered: the bar is full and nothing else is left to do in the stage.
        if (_view.Progress?._goGoBossButton is { } go && go.ActiveInHierarchy && TryClickOrWait(go.GetComponent<Button>(), "calls the boss")) return;
        if (TryClick(attack?._specialButton, "starts the special")) return;
        foreach (var upgrade in CheapestFirst())
            if (TryClick(upgrade._btnUpgrade, "buys an upgrade")) return;

        var area = attack?._holdToAttack;
        if (Holding)
        {
            // The game let go of the hold (the area was hidden and shown again): lift the finger, press again.
            _holdFrames++;
            // A pad's hold presses the controls, not the area's pointer.
            bool pressed = _pad != null ? attack?.IsAttackPressed == true : area?.IsPressed == true;
            if (area != null && !pressed && _holdFrames > 2) LetGo();
            return;
        }
        if (_pad != null)
        {
            if (area != null && _pointer.FreeSpot(area) != null)
            {
                if (_pad.HoldOn(area)) LastAction = "holds A on the attack area";
                _holdFrames = 0;
            }
            return;
        }
        if (_pointer.FreeSpot(area) is { } spot)
        {
            _pointer.Hold(spot);
            _holdFrames = 0;
            LastAction = "holds the attack area";
        }
    }

    private readonly List<UIStatUpgradeBtn> _cheapestFirst = new();
    private static readonly Comparison<UIStatUpgradeBtn> ByCost = (a, b) => a.StatValues!.Cost.CompareTo(b.StatValues!.Cost);

    // The upgrades that take a press now (the affordable ones), cheapest first. One list, reused: this runs
    // every frame of a run, and most frames nothing is affordable.
    private List<UIStatUpgradeBtn> CheapestFirst()
    {
        _cheapestFirst.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var upgrades = _view.Upgrades;
        for (int i = 0; i < upgrades.Count; i++)
        {
            var u = upgrades[i];
            if (u.StatValues == null || u.IsDestroyed) continue;
            if (BotPointer.MayReach(u._btnUpgrade)) _cheapestFirst.Add(u);
            else if (u._btnUpgrade != null) _seenSince.Remove(u._btnUpgrade); // as an unreachable TryClick forgets it
        }
        if (_cheapestFirst.Count > 1) _cheapestFirst.Sort(ByCost);
        return _cheapestFirst;
    }

    private void OnDeathScreen()
    {
        var dead = _view.Dead;
        if (dead == null) return;
        if (TryClickOrWait(dead._btnViewAddContinue, "asks for a revival")) return;
        TryClick(dead._btnPlayAgain, "plays the stage again");
    }

    private void OnVictoryScreen()
    {
        var victory = _view.Victory;
        if (victory == null) return;
        if (victory._panelNewRank is { isShowing: true } rank)
        {
            TryClick(rank._btnAccept, "accepts the new rank");
            return;
        }
        if (TryClickOrWait(victory._btnAdBonus, "asks for the bonus gold")) return;
        TryClick(victory._btnPlayAgain, "plays on");
    }

    private void OnMainScreen()
    {
        var main = _view.Main;
        var popup = _view.Weapons;
        var weapons = _view.WeaponsManager;
        if (main == null) return;
        if (popup == null || weapons == null)
        {
            TryClick(main._btnPlay, "plays");
            return;
        }
        if (popup._popUpWeaponDiscovered is { IsShown: true } discovered)
        {
            TryClickOrWait(discovered._btnAccept, "takes the new weapon");
            return;
        }
        var strongest = Strongest(weapons);
        if (popup._popUpWeaponDetails is { IsShown: true } details)
        {
            TryClickOrWait(details._btnEquip, "equips the weapon");
            return;
        }
        bool equipBetter = strongest != null && !ReferenceEquals(strongest, weapons.SelectedWeapon);
        if (popup.IsShown && popup.Owner.ActiveInHierarchy)
        {
            if (weapons.CanUnlockGatcha())
            {
                TryClickOrWait(popup._btnUnlockGatcha, "draws a weapon");
                return;
            }
            if (equipBetter)
            {
                var slot = popup.Slots.FirstOrDefault(s => ReferenceEquals(s.Weapon, strongest));
                if (slot != null && TryClickOrWait(slot._btnSelect, "opens the strongest weapon")) return;
            }
            TryClick(_view.WeaponsCloser?.Owner.GetComponent<Button>(), "closes the weapons");
            return;
        }
        // Once per visit: a draw or a weapon the bot cannot reach must not keep it from playing.
        if (!_weaponsOpened && (weapons.CanUnlockGatcha() || equipBetter) && TryClick(_view.WeaponsOpener?.Owner.GetComponent<Button>(), "opens the weapons"))
        {
            _weaponsOpened = _pressLanded;
            return;
        }
        TryClick(main._btnPlay, "plays");
    }

    private static Weapon? Strongest(WeaponsManager weapons)
    {
        Weapon? best = null;
        foreach (var w in weapons.Weapons)
            if (w.level > 0 && (best == null || w.GetAttackPower() > best.GetAttackPower())) best = w;
        return best;
    }
}
