using Zorvanta.Game.Level;
using Zorvanta.Platform;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Bench;

/// <summary>A world on the game's own scenes, in a data folder of its own that goes with it.</summary>
internal sealed class GameBenchWorld : IDisposable
{
    private readonly string _data;

    public GameBenchWorld(string name)
    {
        _data = Path.Combine(Path.GetTempPath(), $"zorvanta-bench-{name}-{Environment.ProcessId}");
        ScenesFolder = Path.Combine(AppContext.BaseDirectory, "scenes");
        Directory.CreateDirectory(_data);
        try
        {
            Runner = new WorldRunner(ScenesFolder, _data, [typeof(World).Assembly, typeof(Game_Manager).Assembly], PlatformInstallers.All, echoLog: false);
        }
        catch
        {
            Delete();
            throw;
        }
    }

    public WorldRunner Runner { get; }
    public World World => Runner.World;
    public string ScenesFolder { get; }

    public void Dispose()
    {
        Runner.Dispose();
        Delete();
    }

    private void Delete()
    {
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
