namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Core;

/// <summary>
/// The engine's animation pass, run in <see cref="FramePhase.Animation"/> (after the per-frame
/// step and routines, before the after-frame step): every enabled animator in the order they were
/// enabled, then every enabled rig builder, so rigs always see this frame's animated pose.
/// </summary>
internal sealed class AnimationSystem
{
    private static readonly Action<RigBuilder> RigStep = static r => r.Evaluate();

    private readonly Engine engine;
    private readonly Action<Animator> animateStep;
    private float frameTime;
    private readonly RegistrationList<Animator> animators = new();
    private readonly RegistrationList<RigBuilder> rigBuilders = new();

    private AnimationSystem(Engine engine)
    {
        this.engine = engine;
        animateStep = a => a.Evaluate(frameTime);
        engine.AddHook(FramePhase.Animation, Run);
    }

    public static AnimationSystem Of(Engine engine) => engine.Service(static e => new AnimationSystem(e));

    public void Add(Animator a) => animators.Add(a);
    public void Remove(Animator a) => animators.Remove(a);
    public void Add(RigBuilder r) => rigBuilders.Add(r);
    public void Remove(RigBuilder r) => rigBuilders.Remove(r);

    private void Run(float dt)
    {
        frameTime = dt;
        animators.ForEach(animateStep, engine.Log, "animation");
        rigBuilders.ForEach(RigStep, engine.Log, "rigging");
    }
}
