using System.Reflection;

namespace Zorvanta.Platform.Engine;

/// <summary>A headless world on a stepped clock: tests and benchmarks advance it frame by frame.</summary>
public sealed class WorldRunner : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public WorldRunner(string scenesFolder, string dataFolder, IReadOnlyList<Assembly> assemblies, IReadOnlyList<Action<World>> installers, IShell? shell = null, bool echoLog = false)
    {
        Clock = new ManualClock();
        World = new World(new WorldOptions
        {
            Clock = Clock,
            DataFolder = dataFolder,
            ScenesFolder = scenesFolder,
            ComponentAssemblies = assemblies,
            Installers = installers,
            Shell = shell,
            EchoLog = echoLog,
        });
    }

    public ManualClock Clock { get; }
    public World World { get; }

    public void RunFrame(float dt = DefaultFrame)
    {
        Clock.Advance(dt);
        World.RunFrame();
    }

    public void RunFrames(int frames, float dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) RunFrame(dt);
    }

    /// <summary>Runs frames for this many seconds of real (clock) time.</summary>
    public void RunSeconds(double seconds, float dt = DefaultFrame)
    {
        int frames = (int)Math.Round(seconds / dt);
        RunFrames(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; false when the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(dt);
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
