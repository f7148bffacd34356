namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// A bicycle on flat ground (plus whatever a test lays out), ridden by scripted keys. Frames run
/// at 60 per second over physics steps of 0.02 s, as in the game.
/// </summary>
public abstract class BikeTest : GameTest
{
    protected readonly ScriptedInput Keys = new();
    protected SceneObject Bike = null!;
    protected BicycleController Controller = null!;
    protected BicycleStatus Status = null!;

    protected const float Frame = 1f / 60f;

    /// <summary>Loads ground, the bicycle at the origin facing +z, and the extras.</summary>
    protected void LoadTrack(Action? extras = null, bool buttons = false, Vector3? start = null)
    {
        InputState.For(Engine).Backend = Keys;
        Run.Load("track", () =>
        {
            BikeTestTrack.Ground();
            extras?.Invoke();
            Bike = BikeTestTrack.Bicycle(start ?? Vector3.zero);
            if (buttons)
            {
                var canvas = new SceneObject("HUD");
                canvas.AddComponent<Canvas>();
                RidingControls.Build(canvas.Transform);
            }
        });
        Controller = Bike.GetComponent<BicycleController>()!;
        Status = Bike.GetComponent<BicycleStatus>()!;
    }

    /// <summary>Loads the same track again: a fresh bicycle at the start.</summary>
    protected void ReloadTrack()
    {
        Engine.Scenes.LoadNow("track");
        Bike = Engine.Scenes.FindFirst<BicycleController>()!.SceneObject;
        Controller = Bike.GetComponent<BicycleController>()!;
        Status = Bike.GetComponent<BicycleStatus>()!;
    }

    /// <summary>The level hub the bicycle and its chase camera were handed to.</summary>
    protected static GameManager Hub => GameManager.Instance;

    /// <summary>The chase camera following the bicycle.</summary>
    protected static BicycleCamera Chase => Hub.bicycle_camera.GetComponent<BicycleCamera>()!;

    protected void Seconds(float s) => Run.Step((int)MathF.Round(s / Frame), Frame);

    protected float Speed => Controller.rb.Velocity.magnitude;
    protected float ForwardSpeed => Bike.Transform.InverseTransformDirection(Controller.rb.Velocity).z;
    protected Vector3 Position => Bike.Transform.Position;

    /// <summary>Runs until the condition holds; the seconds it took, or +∞ when it never did.</summary>
    protected float SecondsUntil(Func<bool> condition, float limit)
    {
        int frames = 0, max = (int)(limit / Frame);
        while (!condition())
        {
            if (++frames > max) return float.PositiveInfinity;
            Run.Step(1, Frame);
        }
        return frames * Frame;
    }

    /// <summary>The frame is upright and both wheels hold their joints (no explosion, nothing sunk).</summary>
    protected void AssertRidingIntact()
    {
        var e = Bike.Transform.EulerAngles;
        float roll = Maths.DeltaAngle(0f, e.z), pitch = Maths.DeltaAngle(0f, e.x);
        Assert.True(MathF.Abs(roll) < 35f, $"the bicycle fell over: roll {roll:F1}°");
        Assert.True(MathF.Abs(pitch) < 45f, $"the bicycle flipped: pitch {pitch:F1}°");
        foreach (var (wheel, axle) in new[] { (Controller.fPhysicsWheel, BicycleTemplate.FrontAxle), (Controller.rPhysicsWheel, BicycleTemplate.RearAxle) })
        {
            Vector3 local = Bike.Transform.InverseTransformPoint(wheel.Transform.Position);
            Assert.True((local - axle).magnitude < 0.15f, $"{wheel.Name} left its axle: {local} instead of {axle}");
        }
        Assert.True(Controller.rb.Velocity.IsFinite && Position.IsFinite, "the simulation produced a non-finite state");
    }
}
