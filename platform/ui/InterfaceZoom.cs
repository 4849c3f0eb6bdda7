using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>
/// Lets a window grow with the player's interface scale where its canvas can't (a canvas made for
/// the whole screen stays at 100 %): the object and everything below it are scaled about its
/// pivot by what the canvas left unmet, only as far as everything it draws stays inside the
/// canvas, <see cref="margin"/> from the edges. It never makes anything smaller than the canvas
/// does. Pointer, focus ring and text all follow, as with a local scale.
/// </summary>
public sealed class InterfaceZoom : Component
{
    /// <summary>Design units kept clear along every edge of the canvas.</summary>
    public float margin = 12f;

    /// <summary>
    /// May move away from an edge to grow further. Off for windows placed beside something they
    /// must stay clear of (a banner), which then grow only as far as they fit where they are.
    /// </summary>
    public bool slide;

    /// <summary>The factor applied at the last layout; 1 when it had no room or nothing to make up.</summary>
    public float Zoom { get; internal set; } = 1f;
}
