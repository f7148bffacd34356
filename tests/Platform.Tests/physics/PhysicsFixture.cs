/*
 * Supplies the scene and the recorder that the physics tests share. Creating the fixture loads an
 * empty scene into a headless engine, so it comes before the static helpers, which add objects
 * without taking a fixture argument. Steps then advances the simulation, and disposing the fixture
 * disposes the runner. A ReportLog added to an object collects its callbacks as text, in arrival
 * order, for assertions after the steps.
 */
namespace HazardRide.Platform.Tests.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>Small scenes for physics tests: a headless engine at a 0.02 s step and helpers to build bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;
    public readonly HeadlessRunner Run = new();

    public PhysicsFixture() => Run.Load("physics", () => { });

    public PhysicsWorld World => PhysicsWorld.Of(Run.Engine);

    /// <summary>Runs whole physics steps (one frame per step).</summary>
    public void Steps(int n) => Run.Step(n, Step);

    /// <summary>
    /// The box is 1 m thick and centred half a metre below y, so its top face lies exactly at y. It
    /// gets no Rigidbody, which makes it static.
    /// </summary>
    public static BoxCollider Ground(float y = 0f, float size = 40f, PhysicsMaterial? material = null)
    {
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1, size);
        c.Material = material;
        return c;
    }

    /// <summary>
    /// Position is the centre: a default box resting on ground at 0 sits at y = 0.5.
    /// </summary>
    public static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, PhysicsMaterial? material = null, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.one;
        c.Material = material;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>Records every physics report its object receives.</summary>
internal sealed class ReportLog : Behaviour
{
    /// <summary>
    /// Entries hold the kind of report plus the other collider's name, not its body's name, for
    /// example "trigger enter wheel".
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Vector3> RelativeVelocities = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<ContactPoint> FirstContacts = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
    /// <summary>
    /// Every enter adds a relative velocity, but a normal and a contact only when contacts exist,
    /// so equal indices match across the lists only while no report came without contacts.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add("collision enter " + c.Collider.Name);
        RelativeVelocities.Add(c.RelativeVelocity);
        if (c.ContactCount > 0) { Normals.Add(c.Contacts[0].Normal); FirstContacts.Add(c.Contacts[0]); }
    }
    protected internal override void OnCollisionExit(Collision c) => Events.Add("collision exit " + c.Collider.Name);

    /// <summary>
    /// Matches by prefix: "trigger enter" counts all names, while "collision enter box" would also
    /// count a collider called "box2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
