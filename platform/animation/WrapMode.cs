namespace Zorvanta.Platform.Animation;

/// <summary>What a clip does at its ends.</summary>
public enum WrapMode
{
    /// <summary>Take it from higher up: the state's, then the component's, then the clip's; Once if none says.</summary>
    Default,

    /// <summary>Play to the end (or, backwards, to the start), hold that pose, stop and rewind.</summary>
    Once,

    /// <summary>Start again from the other end, forever.</summary>
    Loop,

    /// <summary>Back and forth between the ends, forever.</summary>
    PingPong,

    /// <summary>Hold the end pose and keep playing.</summary>
    ClampForever,
}
