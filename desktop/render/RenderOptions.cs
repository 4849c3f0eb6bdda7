using System.Globalization;

namespace Zorvanta.Desktop.Render;

/// <summary>
/// The renderer's own command-line options, taken out before the host reads the rest:
/// "--demo-render" builds a test track in code; "--bench-render SCENE" counts frames per second
/// and draw calls ("track" is the built-in 300-piece track, any other name a scene of the game);
/// "--quality N" starts at quality level N (0..5).
/// </summary>
internal static class RenderOptions
{
    public const string BuiltInTrack = "track";
    const string InterfaceDemoVariable = UI.InterfaceDemo.Variable;

    public static bool Demo { get; private set; }
    public static bool Bench { get; private set; }
    public static int? Quality { get; private set; }

    /// <summary>Takes the options out of the command line; false with a reason when one is malformed.</summary>
    public static bool TryTake(ref string[] args, out string? error)
    {
        error = null;
        var rest = new List<string>(args.Length + 2);
        bool hasSeconds = false;
        string? benchScene = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--demo-render")
            {
                Demo = true;
                continue;
            }
            if (a is "--bench-render" or "--quality")
            {
                if (i + 1 >= args.Length)
                {
                    error = a == "--quality" ? "--quality needs a level from 0 to 5" : "--bench-render needs a scene name (or \"track\")";
                    return false;
                }
                var value = args[++i];
                if (a == "--quality")
                {
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var q) || q > 5)
                    {
                        error = $"--quality needs a level from 0 to 5, not '{value}'";
                        return false;
                    }
                    Quality = q;
                }
                else
                {
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--bench-render needs a scene name (or \"track\")";
                        return false;
                    }
                    benchScene = value;
                }
                continue;
            }
            if (a == "--seconds" || a.StartsWith("--seconds=", StringComparison.Ordinal)) hasSeconds = true;
            rest.Add(a);
        }
        if (benchScene != null)
        {
            Bench = true;
            if (benchScene == BuiltInTrack)
            {
                Demo = true;
                // the interface's sample HUD stands in for the level's until the track has one
                if (Environment.GetEnvironmentVariable(InterfaceDemoVariable) == null) Environment.SetEnvironmentVariable(InterfaceDemoVariable, "hud");
            }
            else rest.AddRange(["--scene", benchScene]);
            if (!hasSeconds) rest.AddRange(["--seconds", "10"]);
            RenderBenchStats.Start();
        }
        args = rest.ToArray();
        return true;
    }
}
