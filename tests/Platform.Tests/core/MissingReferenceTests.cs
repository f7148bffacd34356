/*
 * Checks what happens when a component uses a reference that is unset or whose object has been
 * destroyed: the rest of its OnFrame is skipped, a message goes to the log and the runner keeps
 * stepping. The components set Reached after touching their target, so a false value shows that
 * the method stopped on the line before.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

public class MissingReferenceTests
{
    private sealed class Mover : Behaviour
    {
        public Transform? Target;
        public bool Reached;
        protected internal override void OnFrame()
        {
            Target!.Position = Vector3.one;   // stops here once the target is gone
            Reached = true;
        }
    }

    [Fact]
    public void Using_a_destroyed_object_stops_the_operation_and_the_frame_goes_on()
    {
        using var run = new HeadlessRunner();
        Mover? mover = null;
        SceneObject? target = null;
        run.Load("t", () =>
        {
            target = new SceneObject("target");
            mover = new SceneObject("mover").AddComponent<Mover>();
            mover.Target = target.Transform;
        });
        run.Step(1);
        Assert.True(mover!.Reached);
        EngineObject.Destroy(target);
        // The target lives until the end of this frame, so Mover may still reach it here. Reached
        // is cleared afterwards, which leaves the next frame alone to decide the check.
        run.Step(1);
        mover.Reached = false;
        run.Step(1);
        Assert.False(mover.Reached);
        Assert.True(run.Logs.Contains("The Transform 'target' has been destroyed but is still being used."));
        // Outside a frame nothing catches the exception for the caller, so it arrives here
        // directly.
        Assert.Throws<MissingReferenceException>(() => target!.SetActive(true));
    }

    private sealed class Follower : Behaviour
    {
        public Transform? Target;
        public bool Reached;
        protected internal override void OnFrame()
        {
            // Required hands back a living target. For an unset one the description becomes the
            // message, with a capital first letter; for a destroyed one the message names the type
            // and the object instead.
            Required(Target, "the target to follow").Position = Vector3.one;
            Reached = true;
        }
    }

    [Theory]
    [InlineData(false, "The target to follow is missing.")]
    [InlineData(true, "The Transform 'target' has been destroyed but is still being used.")]
    public void A_required_reference_that_is_unset_or_destroyed_stops_the_operation_and_says_which(bool setThenDestroyed, string message)
    {
        using var run = new HeadlessRunner();
        Follower? follower = null;
        SceneObject? target = null;
        run.Load("t", () =>
        {
            target = new SceneObject("target");
            follower = new SceneObject("follower").AddComponent<Follower>();
        });
        // In the other case Target is never set and Reached is false from the start, so the single
        // step below is enough.
        if (setThenDestroyed)
        {
            follower!.Target = target!.Transform;
            EngineObject.Destroy(target);
            run.Step(1);    // the object goes at the end of this frame
            follower.Reached = false;
        }
        run.Step(1);
        Assert.False(follower!.Reached);
        Assert.True(run.Logs.Contains(message));
    }
}
