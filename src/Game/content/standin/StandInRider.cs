/*
 * Rides a simple bicycle by editing its rigidbody's velocity directly instead of applying forces.
 * Spawn assembles the object, adding the body before this behaviour, because OnStart fetches that
 * body and looks up the on-screen buttons once. Each physics step then turns the held buttons into
 * throttle and steer, changes the velocity only when a ray finds ground, and sets the yaw rate
 * from the forward speed. Draw adds the visible figure, which the riding code never reads.
 */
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
    /// <summary>
    /// Spawn puts the bicycle on this layer and the ground ray masks it out, so both must use the
    /// same number.
    /// </summary>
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
    /// <summary>
    /// Hop button state at the last grounded step, so that holding the button gives one hop and not
    /// one every step.
    /// </summary>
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

    /// <summary>
    /// A button that is missing counts as not held. The result is a number so that opposite buttons
    /// cancel: Forward and Backward together give 1 - 1 = 0.
    /// </summary>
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
        // The ray starts 0.4 above the origin and is 0.6 long, so ground counts down to 0.2 below
        // the origin. The mask leaves out the rider's own layer, or the ray could hit the
        // bicycle's capsule.
        bool grounded = Physics.Raycast(Transform.Position + Vector3.up * 0.4f, Vector3.down, 0.6f, ~(1 << RiderLayer), TriggerQuery.Ignore);

        if (grounded)
        {
            float top = Held(sprint) == 1 ? SprintSpeed : TopSpeed;
            // Top speed only stops the push and doesn't clamp: letting go of Sprint at 14 leaves
            // the bicycle to slow by itself. Braking takes at most the remaining speed, so with a
            // 0.02 s step (0.32 of braking) a speed of 0.2 ends at 0, not in reverse. Later steps
            // then push backwards at half thrust until -3.
            if (throttle > 0 && speed < top) v += ahead * (Thrust * dt);
            else if (throttle < 0) v -= ahead * (speed > 0f ? MathF.Min(Brake * dt, speed) : speed > -ReverseSpeed ? Thrust * 0.5f * dt : 0f);
            // Removes half the sideways speed each grounded step: 4 becomes 2, then 1.
            v -= side * (Vector3.Dot(v, side) * 0.5f);
            bool hopNow = Held(hop) == 1;
            // Set, not added, so a hop starts equally fast whatever the vertical speed was.
            if (hopNow && !hopHeld) v.y = HopSpeed;
            hopHeld = hopNow;
            body.Velocity = v;
        }
        // Steering fades in up to speed 3: standing still gives 0, 1.5 gives half the turn rate.
        // The sign flips it in reverse, as on a real vehicle.
        float grip = Maths.Clamp01(MathF.Abs(speed) / 3f) * MathF.Sign(speed == 0f ? 1f : speed);
        body.AngularVelocity = new Vector3(0f, steer * TurnRate * grip, 0f);
    }

    /// <summary>Builds the stand-in at a pose; it carries the "Player" tag the level's volumes look for.</summary>
    public static SceneObject Spawn(Vector3 position, Quaternion rotation, Looks look)
    {
        var bike = new SceneObject("Bicycle") { Tag = "Player", Layer = RiderLayer };
        bike.Transform.SetPositionAndRotation(position, rotation);
        var body = bike.AddComponent<Rigidbody>();
        body.Mass = 80f;
        body.Drag = 0.15f;
        body.AngularDrag = 4f;
        // Leaves only yaw free, so the bicycle can't tip over.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.ContinuousCollision = true;
        var capsule = bike.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.35f;
        capsule.Height = 1.7f;
        capsule.Center = new Vector3(0f, 0.35f, 0f);
        // Low friction, with the lower of two touching materials winning, leaves grip and drive to
        // OnPhysicsStep.
        capsule.Material = new PhysicsMaterial("Tyres") { StaticFriction = 0.05f, DynamicFriction = 0.05f, FrictionCombine = MaterialCombine.Minimum };
        bike.AddComponent<OnTrigger_Enter>();
        bike.AddComponent<StandInRider>();
        Draw(bike.Transform, look);
        return bike;
    }

    private static void Draw(Transform bike, Looks look)
    {
        var wheelTurn = Quaternion.Euler(0f, 0f, 90f);
        foreach (float z in new[] { -0.52f, 0.52f })
        {
            look.Part(bike, "Wheel", look.Ring, look.Rubber, new Vector3(0f, 0.34f, z), new Vector3(0.68f, 0.68f, 0.68f), wheelTurn);
            look.Part(bike, "Hub", look.Rod, look.Chrome, new Vector3(0f, 0.34f, z), new Vector3(0.06f, 0.12f, 0.06f), wheelTurn);
        }
        look.Part(bike, "Top tube", look.Cube, look.Blue, new Vector3(0f, 0.72f, 0.05f), new Vector3(0.06f, 0.06f, 0.7f), Quaternion.Euler(-8f, 0f, 0f));
        look.Part(bike, "Down tube", look.Cube, look.Blue, new Vector3(0f, 0.52f, 0.15f), new Vector3(0.07f, 0.07f, 0.75f), Quaternion.Euler(28f, 0f, 0f));
        look.Part(bike, "Seat tube", look.Cube, look.Blue, new Vector3(0f, 0.55f, -0.22f), new Vector3(0.06f, 0.5f, 0.06f), Quaternion.Euler(-15f, 0f, 0f));
        look.Part(bike, "Chain stay", look.Cube, look.Blue, new Vector3(0f, 0.36f, -0.32f), new Vector3(0.05f, 0.05f, 0.45f));
        look.Part(bike, "Fork", look.Cube, look.Chrome, new Vector3(0f, 0.6f, 0.48f), new Vector3(0.05f, 0.55f, 0.05f), Quaternion.Euler(15f, 0f, 0f));
        look.Part(bike, "Bars", look.Rod, look.Chrome, new Vector3(0f, 0.92f, 0.42f), new Vector3(0.05f, 0.6f, 0.05f), wheelTurn);
        look.Part(bike, "Seat", look.Cube, look.Rubber, new Vector3(0f, 0.82f, -0.27f), new Vector3(0.12f, 0.05f, 0.24f));

        var rider = new SceneObject("Rider", bike).Transform;
        look.Part(rider, "Torso", look.Pill, look.Jersey, new Vector3(0f, 1.22f, -0.02f), new Vector3(0.34f, 0.3f, 0.26f), Quaternion.Euler(35f, 0f, 0f));
        look.Part(rider, "Head", look.Ball, look.Skin, new Vector3(0f, 1.62f, 0.24f), new Vector3(0.24f, 0.26f, 0.24f));
        look.Part(rider, "Helmet", look.Ball, look.HazardYellow, new Vector3(0f, 1.7f, 0.22f), new Vector3(0.3f, 0.2f, 0.34f));
        // Mirrors the limbs: side is -1 then 1, putting the arms at x -0.2 and 0.2.
        foreach (float side in new[] { -1f, 1f })
        {
            look.Part(rider, "Arm", look.Pill, look.Jersey, new Vector3(side * 0.2f, 1.15f, 0.3f), new Vector3(0.09f, 0.2f, 0.09f), Quaternion.Euler(70f, 0f, 0f));
            look.Part(rider, "Thigh", look.Pill, look.Denim, new Vector3(side * 0.12f, 0.86f, -0.02f), new Vector3(0.12f, 0.18f, 0.12f), Quaternion.Euler(75f, 0f, 0f));
            look.Part(rider, "Shin", look.Pill, look.Denim, new Vector3(side * 0.12f, 0.6f, 0.14f), new Vector3(0.1f, 0.17f, 0.1f), Quaternion.Euler(-10f, 0f, 0f));
        }
    }
}
