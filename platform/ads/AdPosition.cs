namespace Zorvanta.Platform.Ads;

/// <summary>Where a banner sits on the screen when it has no custom position.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}
