namespace Zorvanta.Platform.UI;

/// <summary>
/// A line or paragraph of text in its rectangle. The host draws it with the system font, word
/// wrapped to the rectangle's width when <see cref="wrap"/> is on. Unlike images, labels let the
/// pointer through unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class TextLabel : Graphic
{
    public string text = "";

    /// <summary>Design units; scaled with the canvas.</summary>
    public float fontSize = 24f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool bold;
    public bool wrap = true;

    public TextLabel() => raycastTarget = false;
}
