namespace Zorvanta.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>Design units scaled by min(width / 1280, height / 720) of the canvas's viewport.</summary>
    ScaleWithWindow,

    /// <summary>One design unit is <see cref="Canvas.scaleFactor"/> pixels, whatever the window size.</summary>
    ConstantPixelSize,
}
