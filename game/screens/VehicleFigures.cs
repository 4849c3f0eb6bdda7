using System.Numerics;
using System.Reflection;
using Zorvanta.Game.Level;
using Zorvanta.Platform;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Screens;

/// <summary>What a vehicle does flat out on level ground; NaN where it couldn't be measured.</summary>
public readonly record struct VehicleFigure(float TopSpeedKmh, float ZeroTo100Seconds)
{
    public static readonly VehicleFigure Unknown = new(float.NaN, float.NaN);
}

/// <summary>
/// Top speed and 0-100 km/h of the vehicle templates the levels spawn, measured by driving them
/// in a headless world of their own, so the figures in the store follow the tuning instead of
/// being typed in beside it. Measured once per scene folder and run, on a worker thread.
/// </summary>
public static class VehicleFigures
{
    /// <summary>Lanes are this far apart, so the cars never meet.</summary>
    private const float LaneGap = 14f;
    private const float SettleSeconds = 1f;
    private const float LimitSeconds = 90f;
    private const float StartHeight = 0f;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Task<IReadOnlyList<VehicleFigure>>> Measured = new();

    /// <summary>The figures of these templates in this world's scene folder; started at the first call and then shared.</summary>
    public static Task<IReadOnlyList<VehicleFigure>> Of(World world, IReadOnlyList<string> templates)
    {
        string folder = world.Scenes.Folder;
        var assemblies = world.ComponentTypes.Assemblies;
        string key = folder + "|" + string.Join(",", templates);
        lock (Gate)
        {
            if (!Measured.TryGetValue(key, out var task))
            {
                var names = templates.ToArray();
                task = Task.Run(() => Measure(folder, assemblies, names));
                Measured[key] = task;
            }
            return task;
        }
    }

    /// <summary>
    /// Drives every template flat out down a lane of level ground from a standstill: the time to
    /// 100 km/h, and the speed at which it stops gaining. The game's statics are left alone.
    /// </summary>
    public static IReadOnlyList<VehicleFigure> Measure(string scenesFolder, IReadOnlyList<Assembly> assemblies, IReadOnlyList<string> templates)
    {
        string data = Path.Combine(Path.GetTempPath(), "zorvanta-figures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock();
            using var world = new World(new WorldOptions
            {
                Clock = clock,
                DataFolder = data,
                ScenesFolder = scenesFolder,
                ComponentAssemblies = assemblies,
                Installers = PlatformInstallers.All,
                ResetStatics = false,
                EchoLog = false,
                WriteLogFile = false,
            });
            return Drive(world, clock, templates);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class Run
    {
        public required CarController Car;
        public required PhysicsBody Body;
        public float Lane;
        public float ZeroTo100 = float.NaN;
        public float Top;
        public float SecondAgo;
        public bool Done;
        public float Kmh => Body.Velocity.Length() * 3.6f;
    }

    private static IReadOnlyList<VehicleFigure> Drive(World world, ManualClock clock, IReadOnlyList<string> templates)
    {
        float length = LimitSeconds * 60f + 200f;
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3((templates.Count - 1) * LaneGap / 2f, -0.5f, length / 2f - 50f);
        ground.AddComponent<BoxCollider>().size = new Vector3(templates.Count * LaneGap + 40f, 1f, length);

        var runs = new Run?[templates.Count];
        for (int i = 0; i < templates.Count; i++)
        {
            try
            {
                float lane = i * LaneGap;
                var car = world.Instantiate(world.Template(templates[i]), new Vector3(lane, StartHeight, 0f), Quaternion.Identity);
                if (car.GetComponent<VehicleInput>() is { } input) input.IsEnabled = false;
                var controller = car.GetComponent<CarController>();
                var body = car.GetComponent<PhysicsBody>();
                if (controller != null && body != null) runs[i] = new Run { Car = controller, Body = body, Lane = lane };
            }
            catch (SceneFileException) { }
        }

        void Step()
        {
            clock.Advance(GameTime.FixedStep);
            world.RunFrame();
        }

        int settle = (int)MathF.Round(SettleSeconds / GameTime.FixedStep);
        for (int s = 0; s < settle; s++) Step();

        int perSecond = (int)MathF.Round(1f / GameTime.FixedStep);
        int limit = (int)(LimitSeconds * perSecond);
        for (int step = 1; step <= limit; step++)
        {
            bool any = false;
            foreach (var r in runs)
            {
                if (r == null || r.Done) continue;
                any = true;
                Steer(r);
            }
            if (!any) break;
            Step();
            float t = step * GameTime.FixedStep;
            foreach (var r in runs)
            {
                if (r == null || r.Done) continue;
                float kmh = r.Kmh;
                if (float.IsNaN(r.ZeroTo100) && kmh >= 100f) r.ZeroTo100 = t;
                r.Top = MathF.Max(r.Top, kmh);
                if (step % perSecond != 0) continue;
                // flat out and no longer gaining: that is its top speed
                if (kmh > 30f && kmh - r.SecondAgo < 0.1f) r.Done = true;
                r.SecondAgo = kmh;
            }
        }

        var figures = new VehicleFigure[templates.Count];
        for (int i = 0; i < figures.Length; i++)
            figures[i] = runs[i] is { } r ? new VehicleFigure(r.Top, r.ZeroTo100) : VehicleFigure.Unknown;
        return figures;
    }

    // full throttle, holding the lane with a light hand
    private static void Steer(Run r)
    {
        var car = r.Car;
        var t = car.Transform;
        float offset = t.Position.X - r.Lane;
        float yaw = Euler.DeltaAngle(0f, t.EulerAngles.Y);
        car.throttleInput = 1f;
        car.brakeInput = 0f;
        car.handbrakeInput = 0f;
        car.steerInput = Math.Clamp(0.08f * offset + 0.04f * yaw, -0.3f, 0.3f);
    }
}
