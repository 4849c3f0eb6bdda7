namespace Zorvanta.Platform.Render;

/// <summary>A rectangle of screen pixels; <see cref="Y"/> counts from the bottom edge, as viewports do.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The top edge counted from the top of a screen <paramref name="screenHeight"/> pixels high, as windows count.</summary>
    public int TopFromTop(int screenHeight) => screenHeight - (Y + Height);
}
