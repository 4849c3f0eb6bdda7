using System.Reflection;
using Zorvanta.Platform;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Tests.Support;

/// <summary>
/// A headless world for tests: scene files written into a temp folder (or the game's real
/// scenes), a temp data folder, a stepped clock. A world runs the game's components unless it is
/// made platform-only (<c>game: false</c>): the game's assembly brings the game's statics, so a
/// test class with game worlds belongs in <see cref="GameCollection"/>, and only platform-only
/// worlds run side by side with it.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly TempFolder _scenes;
    private readonly TempFolder _data;
    private readonly bool _game;

    private TestWorld(TempFolder scenes, TempFolder data, string scenesFolder, LoggingShell? shell, bool game)
    {
        _scenes = scenes;
        _data = data;
        _game = game;
        Shell = shell;
        var assemblies = new List<Assembly> { typeof(World).Assembly, typeof(TestWorld).Assembly };
        if (game)
        {
            assemblies.Add(typeof(Zorvanta.Game.Level.Game_Manager).Assembly);
            GameStaticsGate.Enter();
        }
        try
        {
            Runner = new WorldRunner(scenesFolder, data.Path, assemblies, PlatformInstallers.All, shell);
        }
        catch
        {
            if (game) GameStaticsGate.Exit();
            throw;
        }
    }

    public WorldRunner Runner { get; }
    public World World => Runner.World;
    public ManualClock Clock => Runner.Clock;
    public string DataFolder => _data.Path;
    public LoggingShell? Shell { get; }

    /// <summary>A world whose scene folder holds exactly the given files (name → JSON text); <paramref name="game"/> false when nothing in it is the game's.</summary>
    public static TestWorld WithScenes(IDictionary<string, string>? scenes = null, IDictionary<string, string>? templates = null, string? dataFolder = null, bool game = true)
    {
        var sf = new TempFolder();
        var df = new TempFolder();
        if (scenes != null)
        {
            File.WriteAllText(Path.Combine(sf.Path, "build.json"), "{\"scenes\": [" + string.Join(",", scenes.Keys.Select(k => "\"" + k + "\"")) + "]}");
            foreach (var (name, json) in scenes) File.WriteAllText(Path.Combine(sf.Path, name + ".json"), json);
        }
        if (templates != null)
        {
            Directory.CreateDirectory(Path.Combine(sf.Path, "templates"));
            foreach (var (name, json) in templates) File.WriteAllText(Path.Combine(sf.Path, "templates", name + ".json"), json);
        }
        if (dataFolder != null) CopyFolder(dataFolder, df.Path);
        return new TestWorld(sf, df, sf.Path, null, game);
    }

    /// <summary>A world on the game's real scene files, as copied next to the tests, and any extra scenes (name to JSON) beside them.</summary>
    public static TestWorld WithGameScenes(string? copyDataFrom = null, IDictionary<string, string>? extraScenes = null)
    {
        var sf = new TempFolder();
        var df = new TempFolder();
        if (copyDataFrom != null) CopyFolder(copyDataFrom, df.Path);
        var shell = new LoggingShell(new DebugLog(null, false));
        var folder = GameScenesFolder;
        if (extraScenes is { Count: > 0 })
        {
            folder = sf.Path;
            CopyTree(GameScenesFolder, folder);
            foreach (var (name, json) in extraScenes) File.WriteAllText(Path.Combine(folder, name + ".json"), json);
        }
        return new TestWorld(sf, df, folder, shell, game: true);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    public static string GameScenesFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    public void RunFrame(float dt = WorldRunner.DefaultFrame) => Runner.RunFrame(dt);
    public void RunFrames(int n, float dt = WorldRunner.DefaultFrame) => Runner.RunFrames(n, dt);
    public void RunSeconds(double s, float dt = WorldRunner.DefaultFrame) => Runner.RunSeconds(s, dt);
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = WorldRunner.DefaultFrame) => Runner.RunUntil(condition, maxFrames, dt);

    private static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }

    public void Dispose()
    {
        try
        {
            Runner.Dispose();
        }
        finally
        {
            if (_game) GameStaticsGate.Exit();
            _scenes.Dispose();
            _data.Dispose();
        }
    }
}
