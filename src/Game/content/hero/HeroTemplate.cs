/*
 * Assembles the hero in one pass: a root object with physics, then the model, the states and the
 * effects as children, and the Player component on the root near the end. The effects are wired by
 * reference through PlayerVFXReferences, while the states are created under ids from PlayerStates.
 * The layer is set last, over the finished tree.
 */
using System.Numerics;
using _0Game.Scripts.Game;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Physics;

namespace Vesk.Game.Content;

/// <summary>The hero object: the knight model, one child per state, the hand slot and the effects.</summary>
public static class HeroTemplate
{
    public const float RunSpeed = 7f;
    public static readonly Vector3 StartPosition = new(0f, PlayerState_Running.RUN_Y, 0f);
    /// <summary>The hero's own render layer (model, held weapon, effects): the weapons pop-up's hero view films only it.</summary>
    public const int Layer = 29;

    public static Player Build(GameEngine engine, Transform? parent = null)
    {
        var root = engine.CreateObject("Player", parent);
        root.Transform.Position = StartPosition;
        var body = root.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        var collider = root.AddComponent<BoxCollider>();
        // The centre height is half the box height (0.65 of 1.3), so the box stands on the root's
        // origin; change both together.
        collider.Size = new Vector3(0.7f, 1.3f, 0.7f);
        collider.Center = new Vector3(0f, 0.65f, 0f);

        var (model, hand) = HeroModel.Build(engine, root.Transform);
        // The Animator sits on the model root because clip paths such as "Hips/ArmR/HandR" start
        // there.
        model.AddComponent<Animator>().Controller = HeroAnimations.Controller;
        model.AddComponent<AnimationEventsDispatcher>();
        hand.Owner.AddComponent<WeaponHandSlot>();

        var states = engine.CreateObject("States", root.Transform);
        AddState<PlayerState_InitialIdle>(states.Transform, PlayerStates.STATE_INITIAL_IDLE);
        AddState<PlayerState_Running>(states.Transform, PlayerStates.STATE_RUNNING)._currentSpeed = RunSpeed;
        AddState<PlayerState_CommonAttack>(states.Transform, PlayerStates.STATE_ATTACK_COMMON);

        var vfx = engine.CreateObject("VFX", root.Transform);
        var refs = vfx.AddComponent<PlayerVFXReferences>();
        refs.particleDustTrail = HeroEffects.DustTrail(engine, vfx.Transform);
        refs.vfxAttackSlash1 = HeroEffects.Slash(engine, vfx.Transform, vertical: true);
        refs.vfxAttackSlash2 = HeroEffects.Slash(engine, vfx.Transform, vertical: false);
        // Needs both slash systems to exist already, as each arc watches its system to know when
        // to play.
        HeroEffects.Arcs(engine, vfx.Transform, refs.vfxAttackSlash1, refs.vfxAttackSlash2);
        refs._vfxSpecialAura = HeroEffects.SpecialAura(engine, vfx.Transform);
        // Hands over the template itself; no spark object is created here.
        refs._templateVFXAttackHit = HeroEffects.HitSpark;

        var player = root.AddComponent<Player>();
        player._tParentModel = model.Transform;
        // Objects added under the root after this call do not get the layer from it.
        WeaponHandSlot.SetLayerRecursive(root, Layer);
        return player;
    }

    private static T AddState<T>(Transform parent, string id) where T : APlayerState, new() =>
        parent.Owner.Engine.CreateObject(id, parent).AddComponent<T>();
}
