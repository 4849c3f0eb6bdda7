using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Physics;

/// <summary>A small physics world built in code: boxes, spheres, a ground, and a recorder of contact callbacks.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture() => Test = TestWorld.WithScenes(game: false);

    public TestWorld Test { get; }
    public World World => Test.World;
    public PhysicsSystem Physics => PhysicsSystem.Of(World);

    /// <summary>Advances by whole fixed steps (one 0.02 s frame each).</summary>
    public void Steps(int n) => Test.RunFrames(n, GameTime.FixedStep);

    public void Seconds(float s) => Steps((int)MathF.Round(s / GameTime.FixedStep));

    public SceneObject Ground(float topY = 0f, float size = 40f)
    {
        var g = World.CreateObject("Ground");
        g.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return g;
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, float? mass = 1f, bool trigger = false, int layer = 0)
    {
        var o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        if (mass is float m) o.AddComponent<PhysicsBody>().mass = m;
        var box = o.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        box.isTrigger = trigger;
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, float? mass = 1f)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = position;
        if (mass is float m) o.AddComponent<PhysicsBody>().mass = m;
        o.AddComponent<SphereCollider>().radius = radius;
        return o;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes every contact callback of its object as "hook:other" lines, and keeps the last collision's data.</summary>
public sealed class ContactRecorder : ContactComponent
{
    public readonly List<string> Lines = new();
    public readonly List<ContactPoint> LastContacts = new();
    public Vector3 LastRelativeVelocity;
    public float LastImpactSpeed;

    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Lines.Add("trigger enter:" + other.Object.Name);
    protected override void OnTriggerStay(Collider other) => Lines.Add("trigger stay:" + other.Object.Name);
    protected override void OnTriggerExit(Collider other) => Lines.Add("trigger exit:" + other.Object.Name);
    protected override void OnCollisionEnter(Collision c) { Keep(c); Lines.Add("collision enter:" + c.Object.Name); }
    protected override void OnCollisionStay(Collision c) => Lines.Add("collision stay:" + c.Object.Name);
    protected override void OnCollisionExit(Collision c) => Lines.Add("collision exit:" + c.Object.Name);

    private void Keep(Collision c)
    {
        LastContacts.Clear();
        LastContacts.AddRange(c.Contacts);
        LastRelativeVelocity = c.RelativeVelocity;
        LastImpactSpeed = c.ImpactSpeed;
    }
}
