using Xunit;
using Zorvanta.Platform;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class VersionLabelTests
{
    private const string Scene = """
        {"objects": [
          {"name": "About", "components": [
            {"type": "RectLayout"},
            {"type": "TextLabel", "fields": {"text": "unknown"}},
            {"type": "VersionLabel", "fields": {"prefix": "Version "}}
          ]}
        ]}
        """;

    // What the program carries from a checkout: the project's version, then the commit after "+".
    // The player sees the version; the log, read by whoever mends a fault, names the whole build.
    [Theory]
    [InlineData("0.4.2+5be080c097b5", "Version 0.4.2")]
    [InlineData("0.4.2", "Version 0.4.2")]
    [InlineData(null, "unknown")]
    public void About_line_shows_the_version_and_the_log_opens_with_the_build(string? version, string shown)
    {
        using var scenes = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(scenes.File("build.json"), """{"scenes": ["About"]}""");
        File.WriteAllText(scenes.File("About.json"), Scene);
        // a world with the game's components resets the game's statics
        GameStaticsGate.Enter();
        try
        {
            Check(version, shown, scenes, data);
        }
        finally
        {
            GameStaticsGate.Exit();
        }
    }

    private static void Check(string? version, string shown, TempFolder scenes, TempFolder data)
    {
        using (var world = new World(new WorldOptions
        {
            Clock = new ManualClock(),
            ScenesFolder = scenes.Path,
            DataFolder = data.Path,
            ComponentAssemblies = [typeof(World).Assembly, typeof(Zorvanta.Game.UI.VersionLabel).Assembly],
            Installers = PlatformInstallers.All,
            EchoLog = false,
            Version = version,
        }))
        {
            world.LoadSceneNow("About");
            world.Log.Write("after the start");
            Assert.Equal(shown, world.Find("About")!.GetComponent<TextLabel>()!.text);
        }
        var firstLine = File.ReadLines(data.File("debug.log")).First();
        if (version is null)
        {
            Assert.Equal("after the start", firstLine);
        }
        else
        {
            Assert.StartsWith($"Zorvanta {version} (", firstLine);
        }
    }
}
