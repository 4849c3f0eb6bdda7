using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// Runs every kind of contact once in a small world of its own, on whatever thread calls it, so
/// that the code behind a first contact is compiled before a level needs it. Without it the first
/// time the car's body touches anything (landing its first jump, say) the game thread stops for
/// about 10 ms while the runtime compiles that code: the engine's own is precompiled, but the
/// collections it keeps of the physics library's types are not.
/// </summary>
public static class PhysicsWarmUp
{
    private const float Frame = 0.02f;
    // long enough for bodies to land, roll and fall asleep
    private const int Frames = 150;

    /// <summary>Builds the small world, steps it and throws it away; the game's world is not touched.</summary>
    public static void Run() => Run(Path.GetTempPath());

    /// <summary>The same, with its throw-away data folder made inside <paramref name="tempRoot"/>.</summary>
    public static void Run(string tempRoot)
    {
        string data = Path.Combine(tempRoot, "zorvanta-warmup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock();
            using var world = new Engine.World(new WorldOptions
            {
                Clock = clock,
                DataFolder = data,
                ScenesFolder = data,
                Installers = [PhysicsSystem.Install],
                ResetStatics = false,
                EchoLog = false,
                WriteLogFile = false,
            });
            Build(world);
            var physics = PhysicsSystem.Of(world);
            for (int i = 0; i < Frames; i++)
            {
                clock.Advance(Frame);
                world.RunFrame();
                if (i == Frames / 2)
                {
                    physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f);
                    physics.SphereCast(new Vector3(0, 10, 0), 0.5f, -Vector3.UnitY, out _, 20f);
                    // a body taken away while it rests on another: exits, and pairs dropped
                    world.Destroy(world.Objects.Roots[^1]);
                }
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Build(Engine.World world)
    {
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);

        // a slope of triangles, like the road's bends and ramps
        var ramp = world.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(8, 0, 0);
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new(-3, 0, -3), new(3, 2, -3), new(3, 2, 3), new(-3, 0, 3)], [0, 2, 1, 0, 3, 2]);

        var gate = world.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0, 3, 0);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.size = new Vector3(4, 1, 4);
        trigger.isTrigger = true;
        gate.AddComponent<Listener>();

        // large angles too: turning them takes other paths through the runtime's sine
        Body(world, "Ball", new Vector3(9, 4, 0), new Vector3(0, 0, 7200)).AddComponent<SphereCollider>().radius = 0.5f;
        foreach (float degrees in (ReadOnlySpan<float>)[1e4f, 1e6f, 1e8f]) _ = Euler.ToQuaternion(new Vector3(degrees, -degrees, degrees));
        Body(world, "Capsule", new Vector3(-6, 3, 2), new Vector3(90, 0, 45)).AddComponent<CapsuleCollider>();
        var hull = Body(world, "Hull", new Vector3(-6, 3, -4), new Vector3(0, 30, 0)).AddComponent<MeshCollider>();
        hull.convex = true;
        hull.vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)];

        var mover = Body(world, "Mover", new Vector3(-3, 3, 0), Vector3.Zero);
        mover.GetComponent<PhysicsBody>()!.isKinematic = true;
        mover.AddComponent<BoxCollider>();

        // fast enough to be swept, through the gate and onto the ground; the last root, taken away half way
        var crate = Body(world, "Crate", new Vector3(0, 8, 0), new Vector3(10, 20, 30));
        var body = crate.GetComponent<PhysicsBody>()!;
        body.continuousCollision = true;
        body.Velocity = new Vector3(0, -40, 0);
        crate.AddComponent<BoxCollider>();
    }

    private static SceneObject Body(Engine.World world, string name, Vector3 position, Vector3 degrees)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = degrees;
        o.AddComponent<PhysicsBody>().mass = 10f;
        o.AddComponent<Listener>();
        return o;
    }

    // hears everything, so that every kind of callback is delivered once
    private sealed class Listener : ContactComponent
    {
        public int Heard { get; private set; }
        protected internal override void OnTriggerEnter(Collider other) => Heard++;
        protected internal override void OnTriggerStay(Collider other) => Heard++;
        protected internal override void OnTriggerExit(Collider other) => Heard++;
        protected internal override void OnCollisionEnter(Collision collision) => Hear(collision);
        protected internal override void OnCollisionStay(Collision collision) => Hear(collision);
        protected internal override void OnCollisionExit(Collision collision) => Heard++;

        // the ways the game's components read a contact
        private void Hear(Collision collision)
        {
            var contacts = collision.Contacts;
            if (contacts.Count > 0 && contacts[0].Normal.Y > 0) Heard++;
            foreach (var c in contacts) Heard += c.Point.Y > 0 ? 1 : 0;
        }
    }
}
