namespace HazardRide.Game.Tests.Hazards;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Flat ground with a hub, the level's bicycle (touch dispatch, the rider's ragdoll template, the
/// child passenger, the reference figure), the chase camera, and whatever hazards a test puts down. Frames run at 60 per
/// second over the game's physics steps.
/// </summary>
public abstract class HazardYard : GameTest
{
    protected const float Frame = 1f / 60f;

    protected readonly ScriptedInput Keys = new();
    protected GameManager Hub = null!;
    protected SceneObject Bike = null!;
    protected BicycleStatus Status = null!;
    protected BicycleCamera Chase = null!;

    /// <summary>Loads the yard with the bicycle at <paramref name="bikeAt"/> facing +z and lets it settle.</summary>
    protected void Load(Action<Transform> hazards, Vector3? bikeAt = null, bool ragdoll = true)
    {
        InputState.For(Engine).Backend = Keys;
        Run.Load("hazard yard", () =>
        {
            BikeTestTrack.Ground();
            Hub = new SceneObject("GameManager").AddComponent<GameManager>();
            Hub.m_audio_Source = Hub.SceneObject.AddComponent<AudioSource>();
            Bike = BicycleTemplate.Build(bikeAt ?? new Vector3(0f, 0f, -30f), Quaternion.identity);
            Bike.AddComponent<OnTrigger_Enter>();
            Hub.Player = Bike;
            LevelRiders.Add(Hub);   // the ragdoll template, the child passenger and the reference figure
            Hub.bicycle_camera = BicycleCameraRig.Build(Bike);
            Chase = Hub.bicycle_camera.GetComponent<BicycleCamera>()!;
            hazards(new SceneObject("Hazards").Transform);
        });
        Status = Bike.GetComponent<BicycleStatus>()!;
        if (!ragdoll) Status.ragdollPrefab = null;
        Seconds(0.5f);
    }

    protected void Seconds(float s) => Run.Step((int)MathF.Round(s / Frame), Frame);

    protected int Ragdolls => Engine.Scenes.AllObjects().Count(o => o.Name == RagdollTemplate.Name);

    protected static int Voices => AudioMixer.Of(Engine.Current).ActiveVoiceCount;

    /// <summary>
    /// How far the nearer tyre is from a box of the world (negative: how deep it is in it), taking
    /// the tyres as discs of the wheel radius upright along the bicycle, a few centimetres wide.
    /// </summary>
    protected float TyreGap(Vector3 min, Vector3 max)
    {
        var controller = Bike.GetComponent<BicycleController>()!;
        float gap = float.PositiveInfinity;
        foreach (var wheel in new[] { controller.fPhysicsWheel, controller.rPhysicsWheel })
        {
            Vector3 c = wheel.Transform.Position;
            float dx = MathF.Max(min.x - c.x, c.x - max.x) - TyreHalfWidth;
            float dy = MathF.Max(0f, MathF.Max(min.y - c.y, c.y - max.y));
            float dz = MathF.Max(0f, MathF.Max(min.z - c.z, c.z - max.z));
            float inPlane = MathF.Sqrt(dy * dy + dz * dz) - BicycleTemplate.WheelRadius;
            gap = MathF.Min(gap, MathF.Max(dx, inPlane));
        }
        return gap;
    }

    protected const float TyreHalfWidth = 0.035f;

    /// <summary>Rides on until the condition holds; false when it did not within the time.</summary>
    protected bool RideUntil(Func<bool> condition, float seconds)
    {
        Keys.Hold(KeyCode.UpArrow);
        bool met = Run.StepUntil(condition, (int)(seconds / Frame), Frame);
        Keys.Release(KeyCode.UpArrow);
        return met;
    }
}
