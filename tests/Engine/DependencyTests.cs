using System.Text.RegularExpressions;

namespace Zorvanta.Tests.Engine;

/// <summary>The platform's folders depend one way, so that each can be read and tested on its own.</summary>
public partial class DependencyTests
{
    // folder -> the platform folders it may use; everything uses the engine, the engine nothing
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["engine"] = [],
        ["physics"] = ["engine"],
        ["vehicle"] = ["engine", "physics"],
        ["render"] = ["engine"],
        ["audio"] = ["engine"],
        ["animation"] = ["engine"],
        ["ui"] = ["engine", "render", "animation"],
        ["ads"] = ["engine"],
        ["services"] = ["engine"],
        ["track"] = ["engine", "physics", "render", "vehicle"],
    };

    [GeneratedRegex(@"Zorvanta\.Platform\.([A-Za-z]+)")]
    private static partial Regex PlatformName();

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    private static string PlatformFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zorvanta.slnx"))) return Path.Combine(dir.FullName, "platform");
        throw new InvalidOperationException("the tests run from a checkout: no Zorvanta.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Each_platform_folder_uses_only_the_folders_below_it_and_is_its_own_namespace()
    {
        var root = PlatformFolder();
        var faults = new List<string>();
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).ToList();
        Assert.Equal(Allowed.Keys.Order(), folders.Order()!);
        foreach (var folder in folders)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder!), "*.cs", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                var name = Path.GetRelativePath(root, file);
                var ns = Namespace().Match(text);
                if (!ns.Success || !string.Equals(ns.Groups[1].Value, "Zorvanta.Platform." + folder, StringComparison.OrdinalIgnoreCase))
                    faults.Add($"{name}: namespace {(ns.Success ? ns.Groups[1].Value : "none")}");
                foreach (Match m in PlatformName().Matches(text))
                {
                    var used = m.Groups[1].Value.ToLowerInvariant();
                    if (used != folder && !Allowed[folder!].Contains(used)) faults.Add($"{name}: uses {used}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
