namespace Zorvanta.Platform.Engine;

/// <summary>
/// Time as the components see it. The time scale is applied here, once; scaled and unscaled
/// time are kept apart.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    /// <summary>A frame never counts for more than this, so a stall does not explode the physics.</summary>
    public const double MaxFrameTime = 1.0 / 3.0;

    private float _timeScale = 1f;

    /// <summary>0 freezes the game, 0.2 is slow motion, 1 is normal play.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Scaled duration of this frame; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDeltaTime;

    /// <summary>Scaled duration of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real duration of this frame (after the clamp), ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the run started.</summary>
    public double TimeSinceStart { get; internal set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double TimeSinceSceneLoad { get; internal set; }

    /// <summary>Real seconds since start-up, unaffected by the time scale or the frame clamp.</summary>
    public double RealTimeSinceStartup { get; internal set; }

    /// <summary>Number of frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the per-step components and the physics world run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Fraction of a fixed step accumulated but not yet simulated, for drawing between steps.</summary>
    public float StepInterpolation { get; internal set; }
}
