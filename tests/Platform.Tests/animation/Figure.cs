/*
 * Builds a small bone chain with an Animator on its root, and supplies a component that logs
 * animation events by name and can be told to fail.
 */
namespace HazardRide.Platform.Tests.Animation;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>A tiny figure for animation tests: Figure → Hips → Spine → Head, with an animator on Figure.</summary>
internal sealed class Figure
{
    public SceneObject Root = null!;
    public Transform Hips = null!, Spine = null!, Head = null!;
    public Animator Animator = null!;

    public static Figure Build(AnimatorController? controller = null)
    {
        var f = new Figure { Root = new SceneObject("Figure") };
        // Positions are relative to the parent, so the world heights add up: Hips 1, Spine 1.5,
        // Head 2.
        f.Hips = new SceneObject("Hips", f.Root.Transform).Transform;
        f.Hips.LocalPosition = new Vector3(0, 1, 0);
        f.Spine = new SceneObject("Spine", f.Hips).Transform;
        f.Spine.LocalPosition = new Vector3(0, 0.5f, 0);
        f.Head = new SceneObject("Head", f.Spine).Transform;
        f.Head.LocalPosition = new Vector3(0, 0.5f, 0);
        f.Animator = f.Root.AddComponent<Animator>();
        f.Animator.Controller = controller;
        return f;
    }

    /// <summary>
    /// DeltaAngle gives a signed angle, so a yaw of 350° reads as −10°.
    /// </summary>
    public static float Yaw(Transform t) => Maths.DeltaAngle(0f, t.LocalEulerAngles.y);
}

/// <summary>Records the animation events its object receives.</summary>
internal sealed class EventProbe : Behaviour, IAnimationEventListener
{
    public readonly List<string> Names = new();
    public bool Throw;
    public void OnAnimationEvent(AnimationEvent e)
    {
        // Recorded before the throw, so a failing listener still shows that it was called.
        Names.Add(e.Name);
        if (Throw) throw new InvalidOperationException("listener failed");
    }
}
