using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Zorvanta.Desktop;

/// <summary>
/// What the command line asked of the host. Players start the game with no options; these exist
/// for the smoke test, benchmarks and screenshots.
/// </summary>
/// <param name="ScreenshotPath">Save a PNG of the last frame here, then exit.</param>
/// <param name="Seconds">Exit after this many seconds of real time.</param>
/// <param name="Frames">Exit after this many drawn frames.</param>
/// <param name="Scene">Name of the scene to start with; null for the game's first scene.</param>
/// <param name="Width">Window width in pixels.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="ShowHelp">Print the usage text and exit.</param>
/// <param name="View">The chase camera's view to start with: "chase", "near" or "hood".</param>
/// <param name="ControlMode">The on-screen controls to start with: "touch", "tilt" or "wheel".</param>
/// <param name="Autopilot">Let the autopilot drive the player's car at this speed (km/h) along the level's track line.</param>
public sealed record HostOptions(
    string? ScreenshotPath = null,
    double? Seconds = null,
    int? Frames = null,
    string? Scene = null,
    int Width = HostOptions.DefaultWidth,
    int Height = HostOptions.DefaultHeight,
    bool ShowHelp = false,
    float? Autopilot = null,
    string? ControlMode = null,
    string? View = null)
{
    /// <summary>Screenshots to take along the way: real seconds since the start, and the file.</summary>
    public IReadOnlyList<(double Seconds, string Path)> Shots { get; init; } = [];

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // Beyond this a GL back buffer is unlikely to be created at all.
    private const int MaxSize = 16384;

    public const string Usage =
        """
        Usage: Zorvanta [options]
          --screenshot PATH   save a PNG of the last frame to PATH, then exit
          --seconds N         run N seconds of real time, then exit
          --frames N          run N frames, then exit
          --scene NAME        start in the scene NAME
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --autopilot KMH     the autopilot drives the level at KMH and takes the free respawn
          --controls MODE     on-screen driving controls to start with: touch, tilt or wheel
          --view VIEW         chase camera view to start with: chase, near or hood
          --shot SECONDS=PATH save a PNG after SECONDS of real time (may be repeated)
          --quality N         start at engine quality level N (0 to 5)
          --bench-render NAME frames per second of the renderer in scene NAME (or "track")
          --demo-render       the renderer's built-in test track
          --ads-demo KIND     one house ad on screen: banner, rect, interstitial or rewarded
          --help              show this text
        A screenshot without --seconds or --frames is taken after the first frame.
        """;

    /// <summary>True when the run ends by itself (a limit or a screenshot), not by the player.</summary>
    public bool RunsUnattended => Seconds is not null || Frames is not null || ScreenshotPath is not null || Shots.Count > 0;

    /// <summary>Parses <paramref name="args"/>; accepts both "--name value" and "--name=value".</summary>
    public static bool TryParse(
        IReadOnlyList<string> args,
        [NotNullWhen(true)] out HostOptions? options,
        [NotNullWhen(false)] out string? error)
    {
        options = null;
        var result = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            if (name is "--help" or "-h" or "-?")
            {
                if (inlineValue is not null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                result = result with { ShowHelp = true };
                continue;
            }

            if (name is not ("--screenshot" or "--seconds" or "--frames" or "--scene" or "--width" or "--height" or "--autopilot" or "--shot" or "--controls" or "--view"))
            {
                error = $"unknown option '{arg}'";
                return false;
            }
            if (name != "--shot" && !seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            string value;
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                error = $"{name} needs a value";
                return false;
            }

            switch (name)
            {
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--screenshot needs a file path";
                        return false;
                    }
                    result = result with { ScreenshotPath = value };
                    break;
                case "--scene":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--scene needs a scene name";
                        return false;
                    }
                    result = result with { Scene = value };
                    break;
                case "--seconds":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !double.IsFinite(seconds) || seconds <= 0)
                    {
                        error = $"--seconds needs a positive number of seconds, not '{value}'";
                        return false;
                    }
                    result = result with { Seconds = seconds };
                    break;
                case "--frames":
                    if (!TryParsePositive(value, int.MaxValue, out var frames))
                    {
                        error = $"--frames needs a positive whole number, not '{value}'";
                        return false;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--width":
                    if (!TryParsePositive(value, MaxSize, out var width))
                    {
                        error = $"--width needs a whole number of pixels from 1 to {MaxSize}, not '{value}'";
                        return false;
                    }
                    result = result with { Width = width };
                    break;
                case "--autopilot":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var kmh) || !(kmh > 0 && kmh < 400))
                    {
                        error = $"--autopilot needs a speed in km/h above 0, not '{value}'";
                        return false;
                    }
                    result = result with { Autopilot = kmh };
                    break;
                case "--view":
                    if (value is not ("chase" or "near" or "hood"))
                    {
                        error = $"--view takes chase, near or hood, not '{value}'";
                        return false;
                    }
                    result = result with { View = value };
                    break;
                case "--controls":
                    if (value is not ("touch" or "tilt" or "wheel"))
                    {
                        error = $"--controls takes touch, tilt or wheel, not '{value}'";
                        return false;
                    }
                    result = result with { ControlMode = value };
                    break;
                case "--shot":
                    var split = value.IndexOf('=', StringComparison.Ordinal);
                    if (split <= 0 || split == value.Length - 1
                        || !double.TryParse(value[..split], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !(at >= 0))
                    {
                        error = $"--shot needs SECONDS=PATH, not '{value}'";
                        return false;
                    }
                    result = result with { Shots = [.. result.Shots, (at, value[(split + 1)..])] };
                    break;
                case "--height":
                    if (!TryParsePositive(value, MaxSize, out var height))
                    {
                        error = $"--height needs a whole number of pixels from 1 to {MaxSize}, not '{value}'";
                        return false;
                    }
                    result = result with { Height = height };
                    break;
            }
        }

        options = result;
        error = null;
        return true;
    }

    private static bool TryParsePositive(string text, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;
}
