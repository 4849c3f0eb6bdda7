/*
 * Turns the enabled canvases into two lists, rebuilt from scratch on each refresh: what to paint
 * and what the pointer can hit. Refresh sorts the canvases, places each in the window and walks
 * its objects depth first, with Visit handing rectangle, transform, clip and alpha down from
 * parent to child. Both lists run back to front, so HitTest searches from the end. The rows of an
 * open dropdown are appended after the canvases and so lie on top. Pointer handling refreshes
 * before it tests for a hit, and an index into the hit list holds only until the next refresh.
 */
using System.Numerics;
using Zorvanta.Platform.Animation;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Popup markers share HitEntry.Row with the list rows, which count from 0, and with -1 for
    /// ordinary graphics, so they must stay below -1.
    /// </summary>
    private const int PopupBlocker = -2;
    private const int PopupBackground = -3;

    /// <summary>
    /// One instance is reused: BuildDrawList returns this same object each time, and the next
    /// refresh empties it.
    /// </summary>
    private readonly UiDrawList _draw = new();
    private readonly List<HitEntry> _hits = new(256);
    /// <summary>
    /// The canvas being walked. Refresh sets it before each Visit, and the layout, zoom and graphic
    /// steps below read their scale and size from it.
    /// </summary>
    private Canvas _current = null!;

    /// <summary>Lays every canvas out for the window size in <see cref="World.Screen"/> and returns what to draw, in order.</summary>
    public UiDrawList BuildDrawList()
    {
        Refresh();
        return _draw;
    }

    /// <summary>Lays the interface out again now: rectangles, widget visuals, the draw list and the hit list.</summary>
    public void Refresh()
    {
        _draw.Clear();
        _hits.Clear();
        _ringFound = false;
        SortCanvases();
        var window = _world.Screen.Size;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.Place(window, InterfaceScale);
            _current = canvas;
            Visit(canvas.Object, new UiRect(0, 0, canvas.Size.X, canvas.Size.Y), Affine.Identity, canvas.PixelRect, 1f, isRoot: true);
            AddFocusRing();
        }
        // Runs after the canvas loop because the list needs the dropdown's rectangle from this
        // pass and must top everything. A dropdown that is no longer enabled has its list closed
        // here.
        if (OpenDropdown != null)
        {
            if (OpenDropdown.IsActiveAndEnabled) AddOpenList(OpenDropdown, window);
            else OpenList(null);
        }
    }

    // alpha: the product of the interface alphas (faded panels) from the canvas down to here
    private void Visit(SceneObject o, UiRect parentLocal, Affine parentT, UiRect clip, float alpha, bool isRoot)
    {
        var components = o.Components;
        RectLayout? layout = null;
        // Only a destroyed layout is passed over; a disabled one still positions its object.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectLayout r && !r.IsDestroyed) { layout = r; break; }

        UiRect local;
        Vector2 pivot;
        if (layout != null && !isRoot)
        {
            layout.Compute(parentLocal, out local, out pivot);
        }
        else
        {
            // The canvas root, or an object without a layout, fills its parent's rectangle and
            // scales about the centre.
            local = parentLocal;
            pivot = local.Center;
        }

        var t = parentT;
        if (!isRoot)
        {
            var s = o.Transform.LocalScale;
            // The scale goes into the transform while the local rectangle stays unscaled, so
            // children are laid out in unscaled units. With pivot 100 and scale 2, a point at 100
            // stays put and one at 110 lands on 120.
            if (s.X != 1f || s.Y != 1f) t = parentT.ScaledAbout(pivot, new Vector2(s.X, s.Y));
            for (int i = 0; i < components.Count; i++)
                if (components[i] is InterfaceZoom zoom && zoom.IsActiveAndEnabled) t = Zoomed(zoom, o, local, pivot, parentT, t);
        }
        var canvasRect = t.Apply(local);
        var screen = _current.ToScreen(canvasRect);
        layout?.SetComputed(_current, canvasRect, screen, parentT.Scale.X, _current.Scale * MathF.Abs(t.Scale.Y));
        NoteFocusRing(o, screen, clip, _current.Scale * MathF.Abs(t.Scale.Y));

        // Starts as the inherited clip and is narrowed only for children, so a scroll list's own
        // graphic is not cut by its own window.
        var childClip = clip;
        // This pass finishes before any graphic is added, so a fade or widget state applies to the
        // object's graphics whatever the component order.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Selectable s)
            {
                s.UpdateVisuals();
                s.ApplyState();
            }
            else if (c is UiAlpha fade)
            {
                // Fades multiply down the tree: 0.5 on a panel and 0.5 on an object inside it give
                // 0.25.
                alpha *= Math.Clamp(fade.alpha, 0f, 1f);
            }
            else if (c is ScrollList list)
            {
                list.ViewRect = canvasRect;
                list.HasLayout = true;
                childClip = clip.Intersect(screen);
            }
        }

        // Absolute, so that a mirrored object with a negative scale still gets a positive font
        // size.
        float textScale = MathF.Abs(t.Scale.Y);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) AddGraphic(g, o, screen, clip, textScale, alpha);

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // An object with an enabled canvas gets its own turn in Refresh; walking it here too
            // would add its graphics twice.
            if (!child.ActiveSelf || child.IsDestroyed || StartsCanvas(child)) continue;
            Visit(child, local, t, childClip, alpha, isRoot: false);
        }
    }

    // what the canvas left of the interface scale, as far as everything below the object still fits;
    // measured without the object's own scale (a pop-in animation), which works about the same pivot
    private Affine Zoomed(InterfaceZoom zoom, SceneObject o, UiRect local, Vector2 pivot, Affine parentT, Affine t)
    {
        // Reset first, so that each early return below reports no zoom.
        zoom.Zoom = 1f;
        float target = _current.UnmetScale;
        // Written as a negated comparison so that NaN also leaves the transform unchanged.
        if (!(target > 1.001f)) return t;
        var any = false;
        var b = default(UiRect);
        Extent(o, local, parentT, ref b, ref any);
        if (!any || b.Width <= 0 || b.Height <= 0) return t;

        float m = MathF.Max(0f, zoom.margin);
        float x0 = m, y0 = m, x1 = _current.Size.X - m, y1 = _current.Size.Y - m;
        var p = parentT.Apply(pivot);
        float k = target;
        if (zoom.slide)
        {
            // The panel may be moved afterwards, so only its size limits the factor: 1240 units of
            // room and a width of 620 allow at most 2.
            k = MathF.Min(k, MathF.Min((x1 - x0) / b.Width, (y1 - y0) / b.Height));
        }
        else
        {
            // The pivot stays fixed, so each side limits the factor by itself. With the pivot at
            // 640, a margin of 40 and content reaching 400 to the left, the room is 600 and the
            // factor at most 1.5.
            k = Room(k, p.X - x0, p.X - b.X);
            k = Room(k, x1 - p.X, b.XMax - p.X);
            k = Room(k, p.Y - y0, p.Y - b.Y);
            k = Room(k, y1 - p.Y, b.YMax - p.Y);
        }
        // Content that already overflows gives a factor below 1; it is left as it is, never
        // shrunk.
        if (!(k > 1.001f)) return t;
        zoom.Zoom = k;
        var zoomed = t.ScaledAbout(pivot, new Vector2(k, k));
        if (!zoom.slide) return zoomed;
        // back inside along any edge it grew past (in canvas units the zoom scales about p)
        var r = new UiRect(p.X + (b.X - p.X) * k, p.Y + (b.Y - p.Y) * k, b.Width * k, b.Height * k);
        // The factor was capped so the panel fits between the margins, hence at most one side
        // sticks out. A left edge at -30 with a margin of 20 moves it right by 50.
        float dx = r.X < x0 ? x0 - r.X : r.XMax > x1 ? x1 - r.XMax : 0f;
        float dy = r.Y < y0 ? y0 - r.Y : r.YMax > y1 ? y1 - r.YMax : 0f;
        return zoomed with { Offset = zoomed.Offset + new Vector2(dx, dy) };
    }

    // the largest factor that keeps an edge reach from the pivot inside the room towards that edge
    private static float Room(float k, float room, float reach) => reach > 1e-3f ? MathF.Min(k, room / reach) : k;

    // everything drawn at and below an object, in canvas units; a scroll list counts as its window
    private void Extent(SceneObject o, UiRect local, Affine t, ref UiRect bounds, ref bool any)
    {
        var components = o.Components;
        bool drawn = false, list = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic) drawn = true;
            else if (c is ScrollList) list = true;
        }
        if (drawn || list)
        {
            var r = t.Apply(local);
            // The first rectangle replaces the default one, which would otherwise stretch the
            // bounds to the canvas origin.
            bounds = any ? Union(bounds, r) : r;
            any = true;
        }
        // Rows scrolled out of view are clipped when drawn, so they must not hold the zoom back.
        if (list) return;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed || StartsCanvas(child)) continue;
            // Positions children by the same layout, pivot and scale rules as Visit; a change to
            // one must be made in the other, or the zoom is fitted to the wrong bounds.
            var layout = child.GetComponent<RectLayout>();
            UiRect childLocal;
            Vector2 childPivot;
            if (layout != null && !layout.IsDestroyed)
            {
                layout.Compute(local, out childLocal, out childPivot);
            }
            else
            {
                childLocal = local;
                childPivot = local.Center;
            }
            var ct = t;
            var s = child.Transform.LocalScale;
            if (s.X != 1f || s.Y != 1f) ct = t.ScaledAbout(childPivot, new Vector2(s.X, s.Y));
            Extent(child, childLocal, ct, ref bounds, ref any);
        }
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new UiRect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    private static bool StartsCanvas(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas c && c.IsActiveAndEnabled) return true;
        return false;
    }

    private void AddGraphic(Graphic g, SceneObject o, UiRect screen, UiRect clip, float textScale, float alpha)
    {
        var color = g.DrawnColor;
        var item = new UiDrawItem
        {
            Bounds = screen,
            Clip = clip,
            Color = color with { A = color.A * alpha },
            Source = g,
            Canvas = _current,
            Scale = _current.Scale * textScale,
        };
        bool visible = item.Color.A > 0;
        if (g is Image image)
        {
            item.Kind = UiDrawKind.Image;
            item.Sprite = image.DrawnSprite;
            item.Type = image.type;
            item.FillMethod = image.fillMethod;
            // Math.Clamp lets NaN through, so it is turned into an empty fill first.
            item.FillAmount = float.IsNaN(image.fillAmount) ? 0 : Math.Clamp(image.fillAmount, 0f, 1f);
            item.FillOrigin = image.fillOrigin;
            item.FillClockwise = image.fillClockwise;
            item.PreserveAspect = image.preserveAspect;
            item.Rotation = image.rotation;
            if (item.Type == ImageType.Filled && item.FillAmount <= 0) visible = false;
        }
        else if (g is TextLabel label)
        {
            item.Kind = UiDrawKind.Text;
            item.Text = label.text ?? "";
            item.FontSize = label.fontSize * _current.Scale * textScale;
            item.Alignment = label.alignment;
            item.Bold = label.bold;
            item.Wrap = label.wrap;
            if (item.Text.Length == 0) visible = false;
        }
        else
        {
            // Other kinds of graphic enter neither list, so they do not take the pointer either.
            return;
        }

        // a clear graphic is not drawn but still takes the pointer: that is how an input blocker works
        // (a panel faded out by its interface alpha too, as long as it is shown)
        if (visible) _draw.Add(item);
        if (g.raycastTarget) _hits.Add(new HitEntry(screen, clip, o, -1));
    }

    private void AddOpenList(Dropdown dropdown, Vector2 window)
    {
        var layout = dropdown.GetComponent<RectLayout>();
        int n = dropdown.options.Count;
        if (layout?.Canvas is not { } canvas || n == 0) return;
        var r = layout.ScreenRect;
        float scale = layout.PixelsPerUnit, pad = 4 * scale, rowHeight = r.Height;
        float height = rowHeight * n + 2 * pad;
        float y = r.YMax;
        // Opens upwards only if the list overruns the window below and fits above. Five 40-pixel
        // rows at scale 1 need 208 pixels: under a field from 560 to 600 in a 720-pixel window
        // they would end at 808, so the list starts at 352.
        if (y + height > window.Y && r.Y - height >= 0) y = r.Y - height;
        var list = new UiRect(r.X, y, r.Width, height);
        var whole = new UiRect(0, 0, window.X, window.Y);
        var panel = Sprite.Of(SpriteIcon.RoundedPanel);

        // Order matters, as the last entry wins: rows over the background, the background over the
        // blocker. A press on the blocker closes the list, while one on the padding leaves it
        // open.
        _hits.Add(new HitEntry(whole, whole, null, PopupBlocker));
        _draw.Add(new UiDrawItem { Kind = UiDrawKind.Image, Bounds = list, Clip = whole, Color = dropdown.listColor, Sprite = panel, FillAmount = 1, Canvas = canvas, Scale = scale });
        _hits.Add(new HitEntry(list, whole, null, PopupBackground));

        float fontSize = (dropdown.itemFontSize > 0 ? dropdown.itemFontSize : dropdown.captionText?.fontSize ?? 24f) * scale;
        for (int i = 0; i < n; i++)
        {
            var row = new UiRect(list.X + pad, list.Y + pad + i * rowHeight, list.Width - 2 * pad, rowHeight);
            if (i == dropdown.value || i == _hoverRow)
            {
                // The chosen row keeps its own colour even while hovered.
                var highlight = i == dropdown.value ? dropdown.selectedItemColor : dropdown.hoveredItemColor;
                _draw.Add(new UiDrawItem { Kind = UiDrawKind.Image, Bounds = row, Clip = whole, Color = highlight, Sprite = panel, FillAmount = 1, Canvas = canvas, Scale = scale });
            }
            _draw.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text,
                Bounds = new UiRect(row.X + 12 * scale, row.Y, MathF.Max(0, row.Width - 24 * scale), row.Height),
                Clip = whole,
                Color = dropdown.itemTextColor,
                Text = dropdown.options[i] ?? "",
                FontSize = fontSize,
                Alignment = TextAlignment.MiddleLeft,
                Canvas = canvas,
                Scale = scale,
            });
            // The row index is what a release on the same row passes to the dropdown as its new
            // value.
            _hits.Add(new HitEntry(row, whole, null, i));
        }
    }

    /// <summary>Topmost hit under a window pixel, or -1.</summary>
    private int HitTest(Vector2 p)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            // The clip is tested too, so the part of a widget scrolled out of its list cannot be
            // hit.
            if (h.Bounds.Contains(p) && h.Clip.Contains(p)) return i;
        }
        return -1;
    }

    /// <param name="Object">null for the pieces of an open dropdown list</param>
    /// <param name="Row">the list row, or one of the popup markers; -1 for ordinary graphics</param>
    private readonly record struct HitEntry(UiRect Bounds, UiRect Clip, SceneObject? Object, int Row);

    /// <summary>Scale about a point, then offset: how nested local scales map a rectangle into its canvas.</summary>
    private readonly record struct Affine(Vector2 Scale, Vector2 Offset)
    {
        public static readonly Affine Identity = new(Vector2.One, Vector2.Zero);

        public Vector2 Apply(Vector2 p) => p * Scale + Offset;

        public UiRect Apply(UiRect r)
        {
            var a = Apply(r.Position);
            var b = Apply(new Vector2(r.XMax, r.YMax));
            // A negative scale swaps the corners; sorting them keeps width and height positive.
            // With an X scale of -1, 10 to 30 becomes -30 to -10.
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        // this ∘ (scale k about q): p -> (p*k + q*(1-k)) * S + O
        public Affine ScaledAbout(Vector2 q, Vector2 k) => new(k * Scale, q * (Vector2.One - k) * Scale + Offset);
    }
}
