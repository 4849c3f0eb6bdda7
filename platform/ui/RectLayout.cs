using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>
/// Where an interface object sits inside its parent's rectangle. Units are design units of the
/// canvas (1280 x 720 at the reference size), y up: anchors and pivot run from (0, 0) at the
/// parent's bottom-left to (1, 1) at its top-right, so an anchored position of (0, -100) under
/// anchors (0.5, 1) is 100 units below the top edge, and (0, 100) under (0.5, 0) is 100 above the
/// bottom. <see cref="size"/> is added to the span between the anchors: with both anchors at one
/// point it is the size; with anchors (0, 0)-(1, 1) a size of (0, 0) fills the parent and
/// (-20, -20) leaves 10 units on every side. The object's transform position is not used; its
/// local scale (x, y) scales the rectangle and its children about the pivot.
/// An interface object without a RectLayout fills its parent.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);

    /// <summary>The rectangle after the last layout, in the canvas's design units (y up, X/Y bottom-left).</summary>
    public UiRect CanvasRect { get; private set; }

    /// <summary>The rectangle after the last layout, in window pixels (y down, X/Y top-left).</summary>
    public UiRect ScreenRect { get; private set; }

    /// <summary>The canvas this rectangle was last laid out in; null before the first layout or outside any canvas.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Both anchors at one point.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        anchorMin = anchor;
        anchorMax = anchor;
    }

    // the rectangle in the parent's own (unscaled) space, and the point the local scale works about
    internal void Compute(UiRect parent, out UiRect local, out Vector2 pivotPoint)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ay0 = parent.Y + anchorMin.Y * parent.Height;
        float ax1 = parent.X + anchorMax.X * parent.Width, ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = ax1 - ax0 + size.X, h = ay1 - ay0 + size.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        local = new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
        pivotPoint = new Vector2(px, py);
    }

    /// <summary>Window pixels per design unit of this object at the last layout: its canvas's scale times any local scale or zoom above it.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    // canvas units per unit of the parent's own space, across
    private float _parentScaleX = 1f;

    internal void SetComputed(Canvas canvas, UiRect canvasRect, UiRect screenRect, float parentScaleX, float pixelsPerUnit)
    {
        Canvas = canvas;
        CanvasRect = canvasRect;
        ScreenRect = screenRect;
        _parentScaleX = parentScaleX;
        PixelsPerUnit = pixelsPerUnit;
    }

    // moves the object sideways by the canvas's design units and keeps the last layout consistent with it
    internal void Nudge(float dx)
    {
        anchoredPosition.X += MathF.Abs(_parentScaleX) > 1e-6f ? dx / _parentScaleX : dx;
        CanvasRect = CanvasRect.Offset(dx, 0);
        ScreenRect = ScreenRect.Offset(dx * (Canvas?.Scale ?? 1f), 0);
    }
}
