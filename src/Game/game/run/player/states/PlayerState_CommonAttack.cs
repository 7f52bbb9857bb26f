/*
 * Runs the hero's blows against the enemy fetched on entry. Each tick DoOnUpdate moves the special
 * bar in the player's gameVars and counts down to the automatic blow; special, held button and
 * timer all go through DoAttack, which refuses a blow that comes too soon. DoAttackRoutine then
 * works out the damage, shows the blow and hits the enemy. A killing blow also removes the enemy
 * from the queue, dashes the hero forward and asks for the running state.
 */
using System.Collections;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Routines;

namespace _0Game.Scripts.Game;

// The fight with the first enemy of the queue: a blow every second on its own, up to every 0.15 s while
// the attack area is held or the special runs; holding fills the special bar.
public class PlayerState_CommonAttack : APlayerState
{
    public const float SPECIAL_FILL_PER_SECOND = 0.1f;
    public const float SPECIAL_UNFILL_PER_SECOND = 0.007f;
    public const float SPECIAL_SPEND_PER_SECOND = 0.15f;
    public const float TAP_ATTACK_SPEED = 0.15f;
    public const float AUTO_ATTACK_SPEED = 1.0f;
    /// <summary>
    /// Highest index into AttackTriggers, not a count of blows; raising it needs more triggers
    /// there.
    /// </summary>
    public const int MAX_CHAIN = 1;
    public const int CRITICAL_CHANCE = 15;
    public const float TERMINAL_DASH = 0.5f;
    public const float TERMINAL_DASH_SECONDS = 0.2f;

    private static readonly string[] AttackTriggers = ["Attack1", "Attack2"];

    private int _chainAttacks;
    private AEnemy? _currentEnemy;
    private bool _isAttacking;
    private float _autoAttackTimer;
    private float _tapAttackTimer;
    private bool _doingTerminalHit;
    private float _attackFillRatio;
    private PlayerVFXReferences? _vfxReferences;
    private float _enemyZ;

    public float AttackFillRatio => _attackFillRatio;
    public AEnemy? CurrentEnemy => _currentEnemy;
    public bool DoingTerminalHit => _doingTerminalHit;

    /// <summary>Blows dealt since the scene started; read by the run report.</summary>
    public int BlowsDealt { get; private set; }

    public override string GetStateID() => PlayerStates.STATE_ATTACK_COMMON;

    protected override void DoOnEnter()
    {
        _vfxReferences = PlayerVFXReferences.Get();
        // A full second before the first automatic blow; with the tap timer at zero, a held button
        // still waits 0.15 s.
        _autoAttackTimer = AUTO_ATTACK_SPEED;
        _tapAttackTimer = 0f;
        UIAttackTimerPanel.Require().Show(this);
        SetTrigger("Idle");
        UIPanel_AttackControls.Require().Show();
        StartAction();
    }

    public void StartAction()
    {
        _currentEnemy = EnemiesManager.Require().GetFirstEnemy();
        // Kept now because the terminal dash needs the position after the enemy has been hit and
        // dropped from the queue.
        if (_currentEnemy != null) _enemyZ = _currentEnemy.Transform.Position.Z;
    }

    protected override void DoOnExit() => UIAttackTimerPanel.Require().Hide();

    protected override void DoOnUpdate()
    {
        float dt = Engine.Time.Delta;
        _tapAttackTimer += dt;
        var controls = UIPanel_AttackControls.Get();
        bool pressed = controls != null && controls.IsAttackPressed;
        var vars = _player.gameVars;

        if (vars.isDoingSpecial)
        {
            DoAttack();
            vars.specialFillRatio -= SPECIAL_SPEND_PER_SECOND * dt;
            // A full bar stands at 1.25, so the first special tick cuts it to 1; from there it
            // lasts about 6.7 s (1 / 0.15).
            if (vars.specialFillRatio > 1f) vars.specialFillRatio = 1f;
            else if (vars.specialFillRatio <= 0f)
            {
                vars.isDoingSpecial = false;
                _vfxReferences?.Stop_AuraVFX();
            }
        }
        else if (pressed)
        {
            DoAttack();
            vars.specialFillRatio += SPECIAL_FILL_PER_SECOND * dt;
            // Reaching 1 jumps to 1.25, about 10 s of holding from empty. The decay below applies
            // only under 1, so a full bar keeps its charge.
            if (vars.specialFillRatio >= 1f) vars.specialFillRatio = PlayerGameVars.SPECIAL_READY;
        }
        else if (vars.specialFillRatio < 1f)
        {
            vars.specialFillRatio -= SPECIAL_UNFILL_PER_SECOND * dt;
        }
        vars.specialFillRatio = Math.Clamp(vars.specialFillRatio, 0f, PlayerGameVars.SPECIAL_READY);

        if (!_isAttacking && !_doingTerminalHit)
        {
            _autoAttackTimer -= dt;
            if (_autoAttackTimer <= 0f) DoAttack();
        }
        // Works as a 0 to 1 ratio because the automatic interval is exactly one second: 0.25 s
        // left gives 0.75. Another interval would need a division.
        _attackFillRatio = 1f - _autoAttackTimer;
    }

    public void DoAttack()
    {
        if (_tapAttackTimer < TAP_ATTACK_SPEED || _isAttacking || _doingTerminalHit) return;
        StartRoutine(DoAttackRoutine());
    }

    public IEnumerator DoAttackRoutine()
    {
        _isAttacking = true;
        _autoAttackTimer = AUTO_ATTACK_SPEED;
        _tapAttackTimer = 0f;

        var stats = PlayerStats.Get();
        BigDouble damage = stats != null ? stats.GetTotalAttackPower() : BigDouble.One;
        int roll = Engine.Random.Range(0, 100);
        bool critical = roll < CRITICAL_CHANCE;
        if (critical) damage *= Engine.Random.Range(2.5f, 5f);
        // Stacks with a critical: a base of 100 with draws of 3 and 4 becomes 1200.
        if (_player.gameVars.isDoingSpecial) damage *= Engine.Random.Range(3f, 5f);

        var enemy = _currentEnemy;
        // Asked before GetHit, which changes the enemy's health. With no enemy the blow is still
        // played and counted, but it never counts as a kill.
        bool kills = enemy != null && enemy.WillKill(damage);

        _chainAttacks++;
        // Alternates 1, 0, 1, 0, so the first blow of a new state uses "Attack2" and the second
        // slash.
        if (_chainAttacks > MAX_CHAIN) _chainAttacks = 0;
        SetTrigger(AttackTriggers[_chainAttacks]);

        if (!GameConfigs.NO_CRAZY_FLASHES && _vfxReferences != null)
            (_chainAttacks == 0 ? _vfxReferences.vfxAttackSlash1 : _vfxReferences.vfxAttackSlash2)?.Play();
        SoundsManager.Require().PlaySFX_SwordSlash();
        BlowsDealt++;
        enemy?.GetHit(damage, critical);
        _isAttacking = false;
        if (!kills) yield break;

        // Holds off further blows while the routine waits below, when there is no current enemy.
        _doingTerminalHit = true;
        _vfxReferences?.particleDustTrail?.Play();
        MainCamera.Require().SetState(ECameraState.LATERAL_FOLLOW);
        _currentEnemy = null;
        EnemiesManager.Require().RemoveFirstEnemy();
        Engine.Tweens.MoveZ(_playerTransform, _enemyZ + TERMINAL_DASH, TERMINAL_DASH_SECONDS);

        // Two frames, not the dash's 0.2 s, so the tween may still be moving the hero when the
        // running state is requested.
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;

        _vfxReferences?.particleDustTrail?.Stop();
        _isAttacking = false;
        _doingTerminalHit = false;
        _player.GoToState(PlayerStates.STATE_RUNNING);
    }
}
