using System.Collections.Frozen;

namespace Zorvanta.Platform.Audio;

/// <summary>
/// The game's clips by name, as scene files spell them. Each clip is synthesised the first time
/// it is asked for (or all at once by <see cref="WarmUp"/>) and then shared by every world.
/// </summary>
public static class ClipLibrary
{
    /// <summary>Engine layers are made at these revs; at pitch 1 each sounds its own revs.</summary>
    public const float IdleRpm = 900f, LowRpm = 1500f, MediumRpm = 3480f, HighRpm = 6000f;

    private static readonly FrozenDictionary<string, Lazy<AudioClip>> Clips = Build();

    private static FrozenDictionary<string, Lazy<AudioClip>> Build()
    {
        var factories = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
        {
            // interface
            ["click"] = ClipSynth.Click,
            ["one"] = () => ClipSynth.Beep("one", 659.25f),
            ["two"] = () => ClipSynth.Beep("two", 587.33f),
            ["three"] = () => ClipSynth.Beep("three", 523.25f),
            ["whoosh"] = ClipSynth.Whoosh,
            ["wrong_way"] = ClipSynth.WrongWay,
            ["stat"] = ClipSynth.StatTick,
            ["nos_pickup"] = ClipSynth.NosPickUp,

            // vehicle
            ["crash1"] = () => ClipSynth.Crash(1),
            ["crash2"] = () => ClipSynth.Crash(2),
            ["crash3"] = () => ClipSynth.Crash(3),
            ["skid"] = ClipSynth.Skid,
            ["wind"] = ClipSynth.Wind,
            ["boost"] = ClipSynth.Boost,
            ["brake"] = ClipSynth.Brake,
            ["reverse"] = ClipSynth.Reverse,
            ["turbo"] = ClipSynth.Turbo,
            ["blowoff"] = ClipSynth.BlowOff,
            ["gear_shift"] = ClipSynth.GearShift,
            ["engine_start"] = ClipSynth.EngineStart,
            ["engine_idle"] = () => EngineSynth.Layer("engine_idle", Firing(IdleRpm), true, 201),
            ["engine_low_on"] = () => EngineSynth.Layer("engine_low_on", Firing(LowRpm), true, 202),
            ["engine_low_off"] = () => EngineSynth.Layer("engine_low_off", Firing(LowRpm), false, 203),
            ["engine_med_on"] = () => EngineSynth.Layer("engine_med_on", Firing(MediumRpm), true, 204),
            ["engine_med_off"] = () => EngineSynth.Layer("engine_med_off", Firing(MediumRpm), false, 205),
            ["engine_high_on"] = () => EngineSynth.Layer("engine_high_on", Firing(HighRpm), true, 206),
            ["engine_high_off"] = () => EngineSynth.Layer("engine_high_off", Firing(HighRpm), false, 207),

            // music
            ["music_menu"] = () => MusicSynth.Render(new("music_menu", 100f,
                Bars([57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]), Bars(45, 41, 48, 43), MusicSynth.Feel.Calm, 301)),
            ["music_level"] = () => MusicSynth.Render(new("music_level", 128f,
                Bars([55, 59, 64], [55, 60, 64], [55, 59, 62], [54, 57, 62]), Bars(40, 36, 43, 38), MusicSynth.Feel.Driving, 302)),
            ["music_level_b"] = () => MusicSynth.Render(new("music_level_b", 116f,
                Bars([54, 59, 62], [55, 59, 62], [54, 57, 62], [52, 57, 61]), Bars(47, 43, 38, 45), MusicSynth.Feel.HalfTime, 303)),
        };
        return factories.ToFrozenDictionary(
            kv => kv.Key,
            kv => new Lazy<AudioClip>(kv.Value, LazyThreadSafetyMode.ExecutionAndPublication),
            StringComparer.Ordinal);
    }

    /// <summary>Every name a scene file may use.</summary>
    public static IEnumerable<string> Names => Clips.Keys;

    public static bool Has(string name) => Clips.ContainsKey(name);

    /// <summary>The clip of that name; an unknown name is a <see cref="KeyNotFoundException"/> that says so.</summary>
    public static AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Clips.TryGetValue(name, out var clip))
            throw new KeyNotFoundException($"no audio clip named '{name}' (known clips: {string.Join(", ", Clips.Keys.Order(StringComparer.Ordinal))})");
        return clip.Value;
    }

    /// <summary>Synthesises every clip now, in parallel; the host calls it at start-up.</summary>
    public static void WarmUp() => Parallel.ForEach(Clips.Values, c => _ = c.Value);

    // four strokes, four cylinders: two firings per turn of the crank
    private static int Firing(float rpm)
    {
        int hz = (int)MathF.Round(rpm / 30f);
        return hz + (hz & 1);
    }

    // the four-bar progression played twice
    private static int[][] Bars(params int[][] four) => [.. four, .. four];

    private static int[] Bars(params int[] four) => [.. four, .. four];
}
