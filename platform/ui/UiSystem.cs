using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>
/// The interface of one world: its canvases, their layout, the pointer's presses, clicks, drags
/// and wheel, and the draw list the host paints. Layout is in design units of 1280 x 720 scaled
/// to each canvas's part of the window by min(width / 1280, height / 720), so nothing is
/// stretched and the design area always fits; a wider or taller window gives the canvas more
/// design units in that direction, and anchored objects follow the edges.
/// </summary>
public sealed partial class UiSystem
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private long _sequence;

    private UiSystem(World world) => _world = world;

    /// <summary>Sets up the interface in a world: the service, the scene-file spellings of sprites and rectangles, canvas tracking.</summary>
    public static void Install(World world)
    {
        var ui = new UiSystem(world);
        world.SetService(ui);
        world.Values.Register(Sprite.FromJson);
        world.Values.RegisterValue(UiRect.FromJson);
        world.Lifecycle.ComponentEnabled += ui.OnComponentEnabled;
        world.Lifecycle.ComponentDisabled += ui.OnComponentDisabled;
    }

    public World World => _world;

    /// <summary>The player's interface scale, 1 = as designed; see <see cref="Canvas.fitSize"/> for how far each canvas follows it.</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float _interfaceScale = 1f;

    /// <summary>The enabled canvases in drawing order as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    internal void OpenList(Dropdown? dropdown)
    {
        OpenDropdown = dropdown;
        _hoverRow = -1;
    }

    private void OnComponentEnabled(Component c)
    {
        if (c is FocusPanel panel) Register(panel);
        if (c is not Canvas canvas) return;
        canvas.Sequence = ++_sequence;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    private void OnComponentDisabled(Component c)
    {
        if (c is FocusPanel panel) Unregister(panel);
        if (c is Canvas canvas) _canvases.Remove(canvas);
    }

    // stable and allocation-free; the list is short and nearly always already in order
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortOrder != b.sortOrder ? a.sortOrder < b.sortOrder : a.Sequence < b.Sequence;
}
