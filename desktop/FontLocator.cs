using System.ComponentModel;
using System.Diagnostics;
using FontStashSharp;

namespace Zorvanta.Desktop;

/// <summary>
/// Finds a TrueType font among the system's own fonts: we ship no font files. Linux asks
/// fontconfig, Windows and macOS look in their font folders.
/// </summary>
public sealed class FontLocator
{
    internal enum HostOs
    {
        Linux,
        Windows,
        MacOS,
    }

    // Where fontconfig is missing, these are where the common distributions put DejaVu and Liberation.
    private static readonly string[] LinuxRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    private static readonly string[] LinuxBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    // Helvetica and most of the macOS system folder are .ttc collections, which we can't read.
    private static readonly string[] MacRegular =
    [
        "/System/Library/Fonts/SFNS.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
    ];

    private static readonly string[] MacBold =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
    ];

    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(10);

    private readonly HostOs _os;
    private readonly Func<string, string[], string?> _runTool;
    private readonly Func<string, bool> _fileExists;
    private readonly Func<string, string?> _getEnvironment;

    internal FontLocator(
        HostOs os,
        Func<string, string[], string?> runTool,
        Func<string, bool> fileExists,
        Func<string, string?> getEnvironment)
    {
        _os = os;
        _runTool = runTool;
        _fileExists = fileExists;
        _getEnvironment = getEnvironment;
    }

    /// <summary>A locator for the machine the game runs on.</summary>
    public static FontLocator ForThisMachine() =>
        new(
            OperatingSystem.IsWindows() ? HostOs.Windows
                : OperatingSystem.IsMacOS() ? HostOs.MacOS
                : HostOs.Linux,
            RunTool,
            File.Exists,
            Environment.GetEnvironmentVariable);

    /// <summary>The path of a font file of that face, or null when the machine has none.</summary>
    public string? Find(FontFace face) =>
        _os switch
        {
            HostOs.Windows => FindWindows(face),
            HostOs.MacOS => FirstExisting(face == FontFace.Bold ? MacBold : MacRegular),
            _ => FindLinux(face),
        };

    /// <summary>
    /// The path of a font file of that face; a bold request settles for the regular face.
    /// </summary>
    /// <exception cref="FontUnavailableException">No usable font; the message names the fix.</exception>
    public string FindOrThrow(FontFace face)
    {
        var path = Find(face);
        if (path is null && face == FontFace.Bold)
        {
            path = Find(FontFace.Regular);
        }
        return path ?? throw new FontUnavailableException(MissingFontMessage());
    }

    /// <summary>A FontStashSharp font system over the font file of that face.</summary>
    /// <exception cref="FontUnavailableException">No usable font, or the file could not be read.</exception>
    public FontSystem Load(FontFace face)
    {
        var path = FindOrThrow(face);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontUnavailableException($"Could not read the font file {path}: {e.Message}", e);
        }

        if (FontFileCheck.Problem(data) is string problem)
        {
            throw new FontUnavailableException($"The font file {path} can't be used: {problem}.");
        }

        var system = new FontSystem();
        try
        {
            system.AddFont(data);
        }
        catch (Exception e)
        {
            system.Dispose();
            throw new FontUnavailableException($"The font file {path} is not a TrueType font we can read: {e.Message}", e);
        }
        return system;
    }

    internal string MissingFontMessage() =>
        _os switch
        {
            HostOs.Windows =>
                $"No TrueType font found in {WindowsFontFolder()}: Segoe UI (segoeui.ttf) or Arial (arial.ttf) is " +
                "expected there; restore them from Settings > Personalisation > Fonts.",
            HostOs.MacOS =>
                "No TrueType font found in /System/Library/Fonts or /Library/Fonts: install Arial (Arial.ttf) " +
                "with Font Book.",
            _ =>
                "No TrueType font found: install fontconfig and a font such as fonts-dejavu-core " +
                "(Debian/Ubuntu: sudo apt-get install fontconfig fonts-dejavu-core).",
        };

    private string? FindLinux(FontFace face)
    {
        var pattern = face == FontFace.Bold ? "sans-serif:style=Bold" : "sans-serif:style=Regular";
        var matched = _runTool("fc-match", ["-f", "%{file}", pattern])?.Trim();
        if (IsUsable(matched))
        {
            return matched;
        }

        // fc-match always answers with something, even a bitmap font or a collection; then any
        // upright TrueType file of the right weight will do, sans-serif first, in a stable order.
        var weight = face == FontFace.Bold ? "200" : "80";
        var listed = _runTool("fc-list", ["-f", "%{file}\n", $":fontformat=TrueType:slant=0:weight={weight}"]);
        if (listed is not null)
        {
            var files = listed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Array.Sort(files, CompareFontFiles);
            foreach (var file in files)
            {
                if (IsUsable(file))
                {
                    return file;
                }
            }
        }

        return FirstExisting(face == FontFace.Bold ? LinuxBold : LinuxRegular);
    }

    private string? FindWindows(FontFace face)
    {
        var folder = WindowsFontFolder();
        string[] names = face == FontFace.Bold ? ["segoeuib.ttf", "arialbd.ttf"] : ["segoeui.ttf", "arial.ttf"];
        return FirstExisting(names.Select(name => Path.Combine(folder, name)));
    }

    private string WindowsFontFolder()
    {
        var windows = _getEnvironment("WINDIR");
        return Path.Combine(string.IsNullOrEmpty(windows) ? @"C:\Windows" : windows, "Fonts");
    }

    private string? FirstExisting(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (IsUsable(path))
            {
                return path;
            }
        }
        return null;
    }

    // Collections (.ttc) and bitmap or Type 1 fonts can't be read by the rasteriser.
    private bool IsUsable(string? path) =>
        !string.IsNullOrEmpty(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && _fileExists(path);

    private static int CompareFontFiles(string a, string b)
    {
        var sansA = Path.GetFileName(a).Contains("Sans", StringComparison.OrdinalIgnoreCase);
        var sansB = Path.GetFileName(b).Contains("Sans", StringComparison.OrdinalIgnoreCase);
        return sansA != sansB ? (sansA ? -1 : 1) : string.CompareOrdinal(a, b);
    }

    private static string? RunTool(string fileName, string[] arguments)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(ToolTimeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Win32Exception)
        {
            // The tool isn't installed.
            return null;
        }
    }
}
