namespace Zorvanta.Platform.Audio;

/// <summary>One clip playing on a source: the main clip or a one-shot.</summary>
internal struct Voice
{
    public AudioClip? Clip;

    /// <summary>Read position in clip frames; fractional, since pitch resamples.</summary>
    public double Position;

    /// <summary>The voice's own scale on top of the source's volume (a one-shot's volume).</summary>
    public float Scale;

    public bool Active;

    // gains last applied, so a change of volume or pan ramps over one buffer instead of clicking
    public float GainLeft;
    public float GainRight;
    public bool HasGains;

    public static Voice Start(AudioClip clip, float scale) => new() { Clip = clip, Scale = scale, Active = clip.Frames > 0 };
}
