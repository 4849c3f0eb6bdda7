using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Desktop;

/// <summary>
/// What the command line asked of the host. Players start the game with no options; these exist
/// for the smoke test, benchmarks, demos and screenshots. Every option is one row of
/// <see cref="Table"/>, which both the parser and <see cref="Usage"/> read.
/// </summary>
/// <param name="ScreenshotPath">Save a PNG of the last frame here, then exit.</param>
/// <param name="Seconds">Exit after this many seconds of real time.</param>
/// <param name="Frames">Exit after this many drawn frames.</param>
/// <param name="Scene">Name of the scene to start with; null for the game's first scene.</param>
/// <param name="Width">Window width in pixels.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="ShowHelp">Print the usage text and exit.</param>
/// <param name="Autopilot">Let the autopilot drive the player's car at this speed (km/h) along the level's track line.</param>
/// <param name="ControlMode">The on-screen controls to start with: "touch", "tilt" or "wheel".</param>
/// <param name="View">The chase camera's view to start with: "chase", "near" or "hood".</param>
/// <param name="RestartAtEnd">With the autopilot: start the level again after each end, for long runs.</param>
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
    string? View = null,
    bool RestartAtEnd = false)
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The scene name of <c>--bench-render</c> that stands for the built-in test track.</summary>
    public const string BuiltInTrack = "track";

    /// <summary>How long <c>--bench-render</c> runs unless <c>--seconds</c> says otherwise.</summary>
    public const double RenderBenchSeconds = 10;

    // Beyond this a GL back buffer is unlikely to be created at all.
    private const int MaxSize = 16384;

    /// <summary>Screenshots to take along the way: real seconds since the start, and the file.</summary>
    public IReadOnlyList<(double Seconds, string Path)> Shots { get; init; } = [];

    /// <summary>The window's size came from the command line: it wins over the size remembered from the last run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Open the settings screen on this tab at the start: controls, keys, camera, display or accessibility.</summary>
    public string? SettingsTab { get; init; }

    /// <summary>The engine's quality level (0 to 5) to start at; null keeps the saved one.</summary>
    public int? Quality { get; init; }

    /// <summary>Count frames per second and draw calls in this scene, or <see cref="BuiltInTrack"/>.</summary>
    public string? BenchRender { get; init; }

    /// <summary>Show the renderer's built-in test track instead of the game's scene.</summary>
    public bool DemoRender { get; init; }

    /// <summary>One house ad on screen over the game: "banner", "rect", "interstitial" or "rewarded".</summary>
    public string? AdsDemo { get; init; }

    /// <summary>A sample interface built in code over the scene: "hud", "message" or "icons".</summary>
    public string? UiDemo { get; init; }

    /// <summary>True when the run ends by itself (a limit or a screenshot), not by the player.</summary>
    public bool RunsUnattended => RunSeconds is not null || Frames is not null || ScreenshotPath is not null || Shots.Count > 0;

    /// <summary>The real seconds the run lasts; null for as long as the player likes.</summary>
    public double? RunSeconds => Seconds ?? (BenchRender is null ? null : RenderBenchSeconds);

    /// <summary>The scene to start in; null for the game's first scene.</summary>
    public string? StartScene => BenchRender is string bench && bench != BuiltInTrack ? bench : Scene;

    /// <summary>The test track replaces the game's scene (asked for, or benchmarked).</summary>
    public bool ShowsTestTrack => DemoRender || BenchRender == BuiltInTrack;

    /// <summary>The sample interface to show; the test track's benchmark draws the sample HUD over it.</summary>
    public string? ShownUiDemo => UiDemo ?? (BenchRender == BuiltInTrack ? "hud" : null);

    private delegate string? Apply(ref HostOptions options, string value);

    /// <summary>One option: its name, what its value looks like (null: it takes none), its help line and how it is read.</summary>
    private sealed record Option(string Name, string? Value, string Help, Apply Read, bool MayRepeat = false);

    private static readonly Option[] Table =
    [
        new("--screenshot", "PATH", "save a PNG of the last frame to PATH, then exit", (ref HostOptions o, string v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--screenshot needs a file path";
            o = o with { ScreenshotPath = v };
            return null;
        }),
        new("--seconds", "N", "run N seconds of real time, then exit", (ref HostOptions o, string v) =>
        {
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds <= 0)
                return $"--seconds needs a positive number of seconds, not '{v}'";
            o = o with { Seconds = seconds };
            return null;
        }),
        new("--frames", "N", "run N frames, then exit", (ref HostOptions o, string v) =>
        {
            if (!TryParsePositive(v, int.MaxValue, out var frames)) return $"--frames needs a positive whole number, not '{v}'";
            o = o with { Frames = frames };
            return null;
        }),
        new("--scene", "NAME", "start in the scene NAME", (ref HostOptions o, string v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--scene needs a scene name";
            if (!SceneLibrary.IsName(v)) return $"--scene takes a scene's name (letters, digits, '_' and '-'), not '{v}'";
            o = o with { Scene = v };
            return null;
        }),
        new("--width", "N", $"window width in pixels (default {DefaultWidth})", (ref HostOptions o, string v) =>
        {
            if (!TryParsePositive(v, MaxSize, out var width)) return $"--width needs a whole number of pixels from 1 to {MaxSize}, not '{v}'";
            o = o with { Width = width, SizeGiven = true };
            return null;
        }),
        new("--height", "N", $"window height in pixels (default {DefaultHeight})", (ref HostOptions o, string v) =>
        {
            if (!TryParsePositive(v, MaxSize, out var height)) return $"--height needs a whole number of pixels from 1 to {MaxSize}, not '{v}'";
            o = o with { Height = height, SizeGiven = true };
            return null;
        }),
        new("--autopilot", "KMH", "the autopilot drives the level at KMH and takes the free respawn", (ref HostOptions o, string v) =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var kmh) || !(kmh > 0 && kmh < 400))
                return $"--autopilot needs a speed in km/h above 0, not '{v}'";
            o = o with { Autopilot = kmh };
            return null;
        }),
        new("--restart-at-end", null, "with --autopilot: start the level again each time it ends (for long runs)", (ref HostOptions o, string _) =>
        {
            o = o with { RestartAtEnd = true };
            return null;
        }),
        new("--controls", "MODE", "on-screen driving controls to start with: touch, tilt or wheel", (ref HostOptions o, string v) =>
        {
            if (v is not ("touch" or "tilt" or "wheel")) return $"--controls takes touch, tilt or wheel, not '{v}'";
            o = o with { ControlMode = v };
            return null;
        }),
        new("--view", "VIEW", "chase camera view to start with: chase, near or hood", (ref HostOptions o, string v) =>
        {
            if (v is not ("chase" or "near" or "hood")) return $"--view takes chase, near or hood, not '{v}'";
            o = o with { View = v };
            return null;
        }),
        new("--shot", "SECONDS=PATH", "save a PNG after SECONDS of real time (may be repeated)", (ref HostOptions o, string v) =>
        {
            var split = v.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0 || split == v.Length - 1
                || !double.TryParse(v[..split], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !(at >= 0)) { return $"--shot needs SECONDS=PATH, not '{v}'"; } o = o with { Shots = [.. o.Shots, (at, v[(split + 1)..])] };
            return null;
        }, MayRepeat: true),
        new("--quality", "N", "start at engine quality level N (0 to 5)", (ref HostOptions o, string v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var q) || q > 5) return $"--quality needs a level from 0 to 5, not '{v}'";
            o = o with { Quality = q };
            return null;
        }),
        new("--bench-render", "NAME", $"frames per second of the renderer in scene NAME (or \"{BuiltInTrack}\"), {RenderBenchSeconds:0} s unless --seconds", (ref HostOptions o, string v) =>
        {
            if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return $"--bench-render needs a scene name (or \"{BuiltInTrack}\")";
            if (!SceneLibrary.IsName(v)) return $"--bench-render takes a scene's name (letters, digits, '_' and '-'), not '{v}'";
            o = o with { BenchRender = v };
            return null;
        }),
        new("--demo-render", null, "the renderer's built-in test track", (ref HostOptions o, string _) =>
        {
            o = o with { DemoRender = true };
            return null;
        }),
        new("--ads-demo", "KIND", "one house ad on screen: banner, rect, interstitial or rewarded", (ref HostOptions o, string v) =>
        {
            if (v is not ("banner" or "rect" or "interstitial" or "rewarded")) return $"--ads-demo needs one of banner, rect, interstitial or rewarded, not '{v}'";
            o = o with { AdsDemo = v };
            return null;
        }),
        new("--ui-demo", "KIND", "a sample interface over the scene: hud, message, icons, or free-coins (the menu's first-run offer)", (ref HostOptions o, string v) =>
        {
            if (v is not ("hud" or "message" or "icons" or "free-coins")) return $"--ui-demo takes hud, message, icons or free-coins, not '{v}'";
            o = o with { UiDemo = v };
            return null;
        }),
        new("--settings", "TAB", "open the settings screen on TAB: controls, keys, camera, display or accessibility (in a level, paused)", (ref HostOptions o, string v) =>
        {
            if (v is not ("controls" or "keys" or "camera" or "display" or "accessibility")) return $"--settings takes controls, keys, camera, display or accessibility, not '{v}'";
            o = o with { SettingsTab = v };
            return null;
        }),
        new("--help", null, "show this text", (ref HostOptions o, string _) =>
        {
            o = o with { ShowHelp = true };
            return null;
        }),
    ];

    /// <summary>The usage text: every option the parser reads, and only those.</summary>
    public static string Usage { get; } = BuildUsage();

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
            var name = arg;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (name is "-h" or "-?")
            {
                name = "--help";
            }

            var option = Array.Find(Table, o => o.Name == name);
            if (option is null)
            {
                error = $"unknown option '{arg}'";
                return false;
            }
            if (!option.MayRepeat && !seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            string value;
            if (option.Value is null)
            {
                if (inlineValue is not null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                value = "";
            }
            else if (inlineValue is not null)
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

            if (option.Read(ref result, value) is string refused)
            {
                error = refused;
                return false;
            }
        }

        if (result.RestartAtEnd && result.Autopilot is null)
        {
            error = "--restart-at-end goes with --autopilot";
            return false;
        }

        if (result.BenchRender is not null && result.Scene is not null)
        {
            error = "--bench-render names its scene itself: leave out --scene";
            return false;
        }

        options = result;
        error = null;
        return true;
    }

    private static string BuildUsage()
    {
        var text = new StringBuilder("Usage: Zorvanta [options]\n");
        foreach (var o in Table)
        {
            var left = o.Value is null ? o.Name : $"{o.Name} {o.Value}";
            text.Append("  ").Append(left.PadRight(20)).Append(' ').Append(o.Help).Append('\n');
        }
        text.Append("A screenshot without --seconds or --frames is taken after the first frame.\n");
        return text.ToString();
    }

    private static bool TryParsePositive(string text, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;
}
