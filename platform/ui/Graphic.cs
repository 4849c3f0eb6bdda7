using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>Something drawn in an interface rectangle: an image or a text label.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether the pointer hits it. A hit graphic with no button above it swallows the press: an input blocker.</summary>
    public bool raycastTarget = true;

    // set by the button or toggle that shows its state through this graphic
    internal Color StateTint = Color.White;
    internal bool HiddenByOwner;

    /// <summary>The colour drawn: <see cref="color"/> times the state tint of the button it belongs to.</summary>
    public Color DrawnColor => new(color.R * StateTint.R, color.G * StateTint.G, color.B * StateTint.B, HiddenByOwner ? 0f : color.A * StateTint.A);
}
