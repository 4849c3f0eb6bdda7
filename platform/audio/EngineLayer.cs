namespace Zorvanta.Platform.Audio;

/// <summary>The engine sound's layers, each a loop recorded at one rev level, on or off throttle.</summary>
public enum EngineLayer
{
    Idle,
    LowOn,
    LowOff,
    MediumOn,
    MediumOff,
    HighOn,
    HighOff,
}
