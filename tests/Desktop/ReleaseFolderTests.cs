using System.Reflection.PortableExecutable;
using System.Text.Json;
using Xunit;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Desktop;

/// <summary>
/// What a player's copy of the game carries besides the program. Run against the build, these
/// check the project; with ZORVANTA_RELEASE they check the release folder itself.
/// </summary>
public sealed class ReleaseFolderTests
{
    private static string LicenceFolder => GameUnderTest.ReleaseFolder is string release
        ? Path.Combine(release, "licenses")
        : Checkout.PathOf("desktop", "release", "licenses");

    // Each licence file opens with "Packages: Id Version, Id Version (a remark), ...".
    private static HashSet<string> LicensedPackages()
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(LicenceFolder, "*.txt"))
        {
            foreach (var line in File.ReadLines(file).Take(5))
            {
                if (!line.StartsWith("Packages: ", StringComparison.Ordinal)) continue;
                foreach (var item in line["Packages: ".Length..].Split(", "))
                {
                    var remark = item.IndexOf(" (", StringComparison.Ordinal);
                    listed.Add(remark < 0 ? item : item[..remark]);
                }
            }
        }
        return listed;
    }

    // A package added to the game, or moved to a new version, needs its licence in the release.
    [Fact]
    public void Every_package_the_program_loads_has_its_licence()
    {
        var deps = Path.Combine(GameUnderTest.ProgramFolder, "Zorvanta.deps.json");
        using var document = JsonDocument.Parse(File.ReadAllText(deps));
        var licensed = LicensedPackages();
        var missing = new List<string>();
        foreach (var library in document.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = library.Value.GetProperty("type").GetString();
            if (type is not ("package" or "runtimepack")) continue;
            var (id, version) = (library.Name[..library.Name.IndexOf('/')], library.Name[(library.Name.IndexOf('/') + 1)..]);
            // the runtime of a release: "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64"
            if (type == "runtimepack") id = id["runtimepack.".Length..id.LastIndexOf('.')];
            if (!licensed.Contains($"{id} {version}")) missing.Add($"{id} {version}");
        }
        Assert.True(missing.Count == 0, $"no licence in {LicenceFolder} lists {string.Join(", ", missing)}");
    }

    [Fact]
    public void Program_folder_holds_the_scenes_and_pages_it_needs()
    {
        var folder = GameUnderTest.ProgramFolder;
        foreach (var file in (string[])["scenes/build.json", "scenes/templates/LevelInterface.json", "privacy-policy.html"])
        {
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is missing from {folder}");
        }
        if (GameUnderTest.ReleaseFolder is not string release) return;

        Assert.True(File.Exists(GameUnderTest.ReleaseExecutable(release)), "the release has no program");
        Assert.True(File.Exists(Path.Combine(release, "licenses", "README.txt")), "the release has no licences");
        Assert.Empty(Directory.GetFiles(Path.Combine(release, "scenes"), "Test*.json"));
        // precompiled, so that the first frame doesn't wait for the JIT
        foreach (var assembly in (string[])["Zorvanta.dll", "Zorvanta.Game.dll", "Zorvanta.Platform.dll", "MonoGame.Framework.dll", "Jitter2.dll"])
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(release, assembly)));
            Assert.True(pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} in the release is not precompiled");
        }
        if (OperatingSystem.IsLinux())
        {
            foreach (var file in (string[])["zorvanta.png", "zorvanta.desktop", "install-menu-entry.sh"])
            {
                Assert.True(File.Exists(Path.Combine(release, file)), $"{file} is missing from the release");
            }
        }
    }
}
