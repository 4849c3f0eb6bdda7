namespace Zorvanta.Platform.Animation;

/// <summary>
/// One clip on one animation component, with its own playback: speed (negative plays
/// backwards), time, wrap mode and whether it plays.
/// </summary>
public sealed class AnimationState
{
    private double _time;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        Clip = clip;
        Name = name;
    }

    internal Animation Owner { get; }
    internal ClipBinding? Binding { get; set; }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>1 plays forward at normal speed, -1 backwards, 0 holds.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip; under Loop and PingPong it keeps counting past the length.</summary>
    public float Time
    {
        get => (float)_time;
        set => _time = float.IsFinite(value) ? value : 0;
    }

    internal double PreciseTime
    {
        get => _time;
        set => _time = value;
    }

    public float Length => Clip.Length;

    /// <summary>Time as a fraction of the length (1 = the end).</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>True while the clip plays; setting it starts or halts the clip where it is.</summary>
    public bool Enabled { get; set; }

    /// <summary>Default follows the component's wrap mode, then the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>The wrap mode in force after defaults are followed up.</summary>
    public WrapMode EffectiveWrapMode =>
        WrapMode != WrapMode.Default ? WrapMode
        : Owner.wrapMode != WrapMode.Default ? Owner.wrapMode
        : Clip.WrapMode != WrapMode.Default ? Clip.WrapMode
        : WrapMode.Once;

    public override string ToString() => $"{Name} at {Time:0.###}/{Length:0.###} s x{Speed}{(Enabled ? " playing" : "")}";
}
