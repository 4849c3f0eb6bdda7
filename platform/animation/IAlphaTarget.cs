namespace Zorvanta.Platform.Animation;

/// <summary>Something with an interface alpha (0 clear .. 1 opaque) that the "alpha" curve of a clip drives.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
