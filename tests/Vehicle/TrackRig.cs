using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Vehicle;

/// <summary>The test track with one vehicle from a template, driven by the autopilot or by inputs set in the test.</summary>
public sealed class TrackRig : IDisposable
{
    public TrackRig(int slot, string start = "StartSpeed", string? line = "SpeedLine", Action<World>? before = null)
    {
        Test = TestWorld.WithGameScenes();
        World.LoadSceneNow("TestTrack");
        before?.Invoke(World);
        var at = World.Find(start)!.Transform;
        Car = World.Instantiate(World.Template("Vehicle" + slot), at.Position, at.Rotation);
        Controller = Car.GetComponent<CarController>()!;
        Body = Car.GetComponent<PhysicsBody>()!;
        Car.GetComponent<VehicleInput>()!.IsEnabled = false;
        if (line != null)
        {
            Pilot = Car.AddComponent<Autopilot>();
            Pilot.track = World.Find(line)!.GetComponent<TrackLine>();
        }
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public SceneObject Car { get; }
    public CarController Controller { get; }
    public PhysicsBody Body { get; }
    public Autopilot? Pilot { get; }

    public float Kmh => Body.Velocity.Length() * 3.6f;

    /// <summary>Steps whole physics steps (one 0.02 s frame each).</summary>
    public void Steps(int n) => Test.RunFrames(n, GameTime.FixedStep);

    public void Seconds(float s) => Steps((int)MathF.Round(s / GameTime.FixedStep));

    /// <summary>Steps until the condition holds; the seconds it took, or NaN at the limit.</summary>
    public float SecondsUntil(Func<bool> condition, float limit)
    {
        int max = (int)(limit / GameTime.FixedStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i * GameTime.FixedStep;
            Steps(1);
        }
        return float.NaN;
    }

    public void Drive(float throttle, float brake = 0f, float steer = 0f, float handbrake = 0f)
    {
        if (Pilot != null) Pilot.IsEnabled = false;
        Controller.throttleInput = throttle;
        Controller.brakeInput = brake;
        Controller.steerInput = steer;
        Controller.handbrakeInput = handbrake;
    }

    /// <summary>Puts the car down somewhere and lets it settle on its springs.</summary>
    public void Place(Vector3 position, float yaw = 0f, float settle = 1f)
    {
        Controller.Teleport(position, Euler.ToQuaternion(new Vector3(0, yaw, 0)));
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Seconds(settle);
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => Test.Dispose();
}
