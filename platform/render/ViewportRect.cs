namespace Zorvanta.Platform.Render;

/// <summary>
/// Where a camera draws on the screen, as fractions of it: x from the left, y from the bottom.
/// Parts outside the screen are cut off (a rectangle lifted by 0.14 loses its top 0.14).
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);

    /// <summary>The part of the rectangle that lies on the screen.</summary>
    public ViewportRect Clamped()
    {
        float x0 = Math.Clamp(X, 0, 1), y0 = Math.Clamp(Y, 0, 1);
        float x1 = Math.Clamp(X + Width, 0, 1), y1 = Math.Clamp(Y + Height, 0, 1);
        return new ViewportRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The on-screen part in whole pixels, y still counted from the bottom.</summary>
    public PixelRect ToPixels(int screenWidth, int screenHeight)
    {
        var c = Clamped();
        int x0 = (int)MathF.Round(c.X * screenWidth), y0 = (int)MathF.Round(c.Y * screenHeight);
        int x1 = (int)MathF.Round((c.X + c.Width) * screenWidth), y1 = (int)MathF.Round((c.Y + c.Height) * screenHeight);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
