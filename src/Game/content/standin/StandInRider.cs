using HazardRide.Platform;

namespace HazardRide.Game;

/// <summary>
/// A stand-in for the bicycle until the real one rides: an upright capsule pushed along its
/// forward while the on-screen "Forward" button is held (the keyboard presses the buttons), braked
/// and reversed by "Backward", turned by "Left" / "Right", faster with "Sprint", hopping on "BHop".
/// It grips sideways like tyres do. Nothing else in the game depends on how it rides.
/// </summary>
internal sealed class StandInRider : Behaviour
{
    public const int RiderLayer = 8;

    public float Thrust = 9f;
    public float TopSpeed = 11f;
    public float SprintSpeed = 15f;
    public float Brake = 16f;
    public float ReverseSpeed = 3f;
    /// <summary>Radians a second at full lock once rolling.</summary>
    public float TurnRate = 1.6f;
    public float HopSpeed = 4.5f;

    private Rigidbody body = null!;
    private Button? forward, backward, left, right, sprint, hop;
    private bool hopHeld;

    protected override void OnStart()
    {
        body = GetComponent<Rigidbody>()!;
        forward = Find("Forward");
        backward = Find("Backward");
        left = Find("Left");
        right = Find("Right");
        sprint = Find("Sprint");
        hop = Find("BHop");
    }

    private static Button? Find(string name)
    {
        var o = Scenes.FindObject(name);
        return o ? o!.GetComponent<Button>() : null;
    }

    private static int Held(Button? b) => b is not null && b && b.IsPressed ? 1 : 0;

    protected override void OnPhysicsStep()
    {
        if (body.IsKinematic) return;
        float dt = Time.DeltaTime;
        Vector3 v = body.Velocity;
        Vector3 ahead = Transform.Forward, side = Transform.Right;
        float speed = Vector3.Dot(v, ahead);
        int throttle = Held(forward) - Held(backward);
        int steer = Held(right) - Held(left);
        bool grounded = Physics.Raycast(Transform.Position + Vector3.up * 0.4f, Vector3.down, 0.6f, ~(1 << RiderLayer), TriggerQuery.Ignore);

        if (grounded)
        {
            float top = Held(sprint) == 1 ? SprintSpeed : TopSpeed;
            if (throttle > 0 && speed < top) v += ahead * (Thrust * dt);
            else if (throttle < 0) v -= ahead * (speed > 0f ? MathF.Min(Brake * dt, speed) : speed > -ReverseSpeed ? Thrust * 0.5f * dt : 0f);
            v -= side * (Vector3.Dot(v, side) * 0.5f);
            bool hopNow = Held(hop) == 1;
            if (hopNow && !hopHeld) v.y = HopSpeed;
            hopHeld = hopNow;
            body.Velocity = v;
        }
        float grip = Maths.Clamp01(MathF.Abs(speed) / 3f) * MathF.Sign(speed == 0f ? 1f : speed);
        body.AngularVelocity = new Vector3(0f, steer * TurnRate * grip, 0f);
    }

    /// <summary>Builds the stand-in at a pose; it carries the "Player" tag the level's volumes look for.</summary>
    public static SceneObject Spawn(Vector3 position, Quaternion rotation)
    {
        var bike = new SceneObject("Bicycle") { Tag = "Player", Layer = RiderLayer };
        bike.Transform.SetPositionAndRotation(position, rotation);
        var body = bike.AddComponent<Rigidbody>();
        body.Mass = 80f;
        body.Drag = 0.15f;
        body.AngularDrag = 4f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.ContinuousCollision = true;
        var capsule = bike.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.35f;
        capsule.Height = 1.7f;
        capsule.Center = new Vector3(0f, 0.35f, 0f);
        capsule.Material = new PhysicsMaterial("Tyres") { StaticFriction = 0.05f, DynamicFriction = 0.05f, FrictionCombine = MaterialCombine.Minimum };
        bike.AddComponent<OnTrigger_Enter>();
        bike.AddComponent<StandInRider>();
        return bike;
    }
}
