namespace HazardRide.Game.Bicycle;

using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Whether the rider is riding: on the bicycle or beside it, and whether a crash threw them off.
/// Reacts to a change of either fact in the next frame (ragdoll out and bicycle physics off, or
/// back again), parks and stands the bicycle up, and offers the respawn operation.
/// </summary>
public sealed class BicycleStatus : Behaviour
{
    public bool onBike = true;
    public bool dislodged;
    /// <summary>Relative collision speed above which the rider is thrown off.</summary>
    public float impactThreshold;
    /// <summary>The active ragdoll to create on a crash; when empty, collisions never throw the rider off.</summary>
    public Template? ragdollPrefab;
    public SceneObject? BIker;
    public SceneObject? instantiatedRagdoll;
    public bool prevOnBike;
    public bool prevDislodged;
    /// <summary>Extra colliders that are active only while the rider is thrown off.</summary>
    public SceneObject? inactiveColliders;
    public BicycleController bicycleController = null!;
    public Rigidbody rb = null!;
    public GameManager gm = null!;
    public ActivityManager? a_m;
    public BicycleCamera? m_camera;

    protected override void OnStart()
    {
        gm = GameManager.Instance;
        m_camera = Required(gm.bicycle_camera, "the hub's chase camera object (bicycle_camera)").GetComponent<BicycleCamera>();
        a_m = ActivityManager.Instance;
        bicycleController = GetComponent<BicycleController>()!;
        rb = GetComponent<Rigidbody>()!;
        StartRoutine(BikeStand(onBike ? 1 : 0));
    }

    // Only the frame's own colliders report here: the physics wheels are bodies of their own.
    protected override void OnCollisionEnter(Collision collision) => Impact(collision.RelativeVelocity);

    /// <summary>A hit at this relative velocity throws the rider off when it is faster than the threshold and there is a ragdoll to throw.</summary>
    internal void Impact(Vector3 relativeVelocity)
    {
        if (relativeVelocity.magnitude > impactThreshold && ragdollPrefab is not null) dislodged = true;
    }

    protected override void OnFrame()
    {
        if (dislodged != prevDislodged)
        {
            if (dislodged) ThrowOff();
            else GetBackOn();
        }
        prevDislodged = dislodged;
        if (onBike != prevOnBike) StartRoutine(BikeStand(onBike && !dislodged ? 1 : 0));
        prevOnBike = onBike;
    }

    private void ThrowOff()
    {
        SetWheelColliders(false);
        rb.CenterOfMass = Required(GetComponent<BoxCollider>(), "the frame's box collider").Center;
        bicycleController.Enabled = false;
        Required(inactiveColliders, "the crash colliders (inactiveColliders)").SetActive(true);
        // Without a template a hazard's throw has no ragdoll to create.
        instantiatedRagdoll = ragdollPrefab is null ? null : SceneObject.Instantiate(ragdollPrefab);
    }

    private void GetBackOn()
    {
        SetWheelColliders(true);
        bicycleController.Enabled = true;
        rb.CenterOfMass = bicycleController.centerOfMassOffset;
        Required(inactiveColliders, "the crash colliders (inactiveColliders)").SetActive(false);
        Destroy(instantiatedRagdoll);
        instantiatedRagdoll = null;
    }

    private void SetWheelColliders(bool on)
    {
        Required(Required(bicycleController.fPhysicsWheel, "the front physics wheel").GetComponent<SphereCollider>(), "the front wheel's sphere collider").Enabled = on;
        Required(Required(bicycleController.rPhysicsWheel, "the rear physics wheel").GetComponent<SphereCollider>(), "the rear wheel's sphere collider").Enabled = on;
    }

    /// <summary>Plays one of the rider's death sounds, chosen at random, on the level's sound source.</summary>
    public void Die_Audio()
    {
        var clips = bicycleController.mobileControls.Player_Die_audio_clips;
        if (clips is null || clips.Length == 0) return;
        Required(gm.m_audio_Source, "the hub's sound source (m_audio_Source)").PlayOneShot(clips[RandomSource.Range(0, clips.Length)]);
    }

    /// <summary>Puts the rider back on (clears the crash) and shows or hides the rider figure.</summary>
    public void Dislodged(bool t)
    {
        dislodged = false;
        Required(BIker, "the rider figure (BIker)").SetActive(t);
    }

    /// <summary>
    /// Respawn: resets the chase camera and puts the bicycle, at rest, at the last checkpoint, or at
    /// the level's start when none has been taken.
    /// </summary>
    public void Set_camera()
    {
        var camera = Required(m_camera, "the chase camera (m_camera)");
        camera.distance = 5.24f;
        camera.height = 3.5f;
        camera.lookAtHeight = 1.73f;
        var player = Required(gm.Player, "the hub's Player");
        Transform spot = gm.last_check_point
            ? gm.last_check_point!
            : Required(Required(Required(a_m, "the activity registry (a_m)").CurrentActivity, "the current activity").PlayerInitPosition, "the activity's start (PlayerInitPosition)");
        player.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        // A respawn is a fresh start from that spot: moving the bicycle keeps its bodies' motion,
        // which would carry it off the checkpoint at the speed and in the direction it had.
        foreach (var body in player.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = Vector3.zero;
            body.AngularVelocity = Vector3.zero;
        }
    }

    /// <summary>1 stands the bicycle up and gives it back its physics; 0 parks it on its stand; anything else does nothing.</summary>
    public IEnumerator<object?> BikeStand(int instruction)
    {
        var frame = Transform;
        if (instruction == 1)
        {
            float t = 0f;
            while (t <= 1f)
            {
                t += 5f * Time.DeltaTime;
                Vector3 e = frame.EulerAngles;
                frame.Rotation = Quaternion.Lerp(frame.Rotation, Quaternion.Euler(e.x, e.y, 0f), t);
                yield return null;
            }
            bicycleController.Enabled = true;
            rb.Constraints = RigidbodyConstraints.None;
        }
        else if (instruction == 0)
        {
            float t = 0f;
            while (t <= 1f)
            {
                t += 5f * Time.DeltaTime;
                bicycleController.customSteerAxis = -t;
                yield return null;
            }
            bicycleController.Enabled = false;
            yield return new WaitSeconds(1f);
            float l = 0f;
            while (l <= 1f)
            {
                l += 5f * Time.DeltaTime;
                Vector3 e = frame.EulerAngles;
                frame.Rotation = Quaternion.Euler(e.x, e.y, 5f * l);
                yield return null;
            }
            Vector3 end = frame.EulerAngles;
            frame.Rotation = Quaternion.Euler(end.x, end.y, 5f);
            rb.Constraints = RigidbodyConstraints.FreezeAll;
        }
    }
}
