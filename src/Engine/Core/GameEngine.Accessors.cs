using Vesk.Engine.Animation;
using Vesk.Engine.Audio;
using Vesk.Engine.Particles;
using Vesk.Engine.Physics;
using Vesk.Engine.Rendering;
using Vesk.Engine.Tweens;
using Vesk.Engine.UI;

namespace Vesk.Engine;

// Typed access to the frame systems, so callers never look them up by type.
public sealed partial class GameEngine
{
    public AnimationSystem Animation => AnimationSystem.For(this);
    public UiSystem Ui => UiSystem.For(this);
    public PhysicsWorld Physics => PhysicsWorld.For(this);
    public ParticleSimulation Particles => ParticleSimulation.For(this);
    public AudioService Audio => AudioService.For(this);
    public TweenSystem Tweens => TweenSystem.For(this);
    public RenderWorld Render => RenderWorld.For(this);
}
