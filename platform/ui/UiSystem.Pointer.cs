using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>Window pixels the pointer must travel before a press in a scroll list becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private long _inputFrame = -1;
    private Selectable? _pressed;
    private Selectable? _hovered;
    private ScrollList? _pressScroll;
    private bool _dragging;
    private Vector2 _pressPosition;
    private float _dragStartContentX;
    private bool _pressOnList;
    private int _listPressRow = -1;
    private int _hoverRow = -1;

    /// <summary>The pointer is over a graphic that takes it (a widget or a blocker): the game below should leave it alone.</summary>
    public bool PointerOverInterface { get; private set; }

    /// <summary>The widget held down, if any.</summary>
    public Selectable? Pressed => _pressed;

    /// <summary>
    /// Handles the pointer for this frame: press, drag, release (a click when released over the
    /// widget pressed), wheel. Runs once per frame, in the per-frame step, at the turn of the
    /// first canvas; later calls in the same frame do nothing.
    /// </summary>
    public void ProcessInput()
    {
        long frame = _world.Time.FrameCount;
        if (frame == _inputFrame) return;
        _inputFrame = frame;
        Refresh();
        UpdateFocus(_world.Input);

        if (_hovered != null)
        {
            _hovered.Hovered = false;
            _hovered = null;
        }
        if (_pressed != null && !_pressed.IsActiveAndEnabled) Release();

        var input = _world.Input;
        if (input.Blocked)
        {
            Release();
            _pressOnList = false;
            _hoverRow = -1;
            PointerOverInterface = false;
            return;
        }

        var pointer = input.Pointer;
        int hit = HitTest(pointer.Position);
        PointerOverInterface = hit >= 0;
        var hitObject = hit >= 0 ? _hits[hit].Object : null;
        bool onList = hit >= 0 && hitObject == null;
        int row = onList ? _hits[hit].Row : -1;
        _hoverRow = onList && row >= 0 ? row : -1;
        var handler = hitObject != null ? FindHandler(hitObject) : null;
        var selectable = handler as Selectable;

        if (pointer.WentDown) PointerWentDown(pointer.Position, handler, selectable, hitObject, onList, row);
        else if (pointer.Down) PointerHeld(pointer.Position);
        else if (pointer.WentUp) PointerWentUp(selectable, onList, row);
        else if (_pressed != null || _pressOnList) Release();

        if (_pressed != null) _pressed.PointerInside = selectable == _pressed;
        if (!pointer.Down && selectable != null && OpenDropdown == null)
        {
            selectable.Hovered = true;
            _hovered = selectable;
        }

        if (input.Wheel != 0 && hitObject != null && OpenDropdown == null && FindScrollList(hitObject) is { } wheeled)
            wheeled.ScrollBy(input.Wheel * wheeled.wheelStep);
    }

    private void PointerWentDown(Vector2 position, Component? handler, Selectable? selectable, SceneObject? hitObject, bool onList, int row)
    {
        Release();
        if (OpenDropdown != null)
        {
            // a press outside the open list only closes it
            _pressOnList = true;
            _listPressRow = onList ? row : -1;
            if (!onList || row == PopupBlocker) OpenList(null);
            return;
        }
        _pressPosition = position;
        _pressScroll = handler as ScrollList ?? (hitObject != null ? FindScrollList(hitObject) : null);
        if (_pressScroll != null) _dragStartContentX = _pressScroll.ContentX;
        if (selectable != null && selectable.interactable)
        {
            _pressed = selectable;
            selectable.Held = true;
            selectable.PointerInside = true;
            selectable.PointerDown(this, position);
        }
    }

    private void PointerHeld(Vector2 position)
    {
        if (_pressOnList) return;
        var scroll = _pressScroll;
        if (scroll != null && !scroll.IsActiveAndEnabled) scroll = _pressScroll = null;
        if (scroll != null && !_dragging && _pressed is not Slider && Vector2.Distance(position, _pressPosition) > DragThreshold)
        {
            // the press becomes a scroll: the button under it will not click
            _dragging = true;
            if (_pressed != null)
            {
                _pressed.Held = false;
                _pressed.PointerInside = false;
                _pressed = null;
            }
        }
        if (_dragging && scroll != null)
        {
            float scale = scroll.content?.Canvas?.Scale ?? 1f;
            float target = _dragStartContentX + (position.X - _pressPosition.X) / scale;
            scroll.ScrollBy(target - scroll.ContentX);
        }
        else
        {
            _pressed?.PointerDrag(this, position);
        }
    }

    private void PointerWentUp(Selectable? selectable, bool onList, int row)
    {
        if (_pressOnList)
        {
            var dropdown = OpenDropdown;
            bool pick = dropdown != null && onList && row >= 0 && row == _listPressRow;
            _pressOnList = false;
            _listPressRow = -1;
            if (pick)
            {
                OpenList(null);
                dropdown!.SetValue(row);
            }
            return;
        }
        var pressed = _pressed;
        bool click = pressed != null && !_dragging && selectable == pressed && pressed.interactable;
        Release();
        if (!click || pressed == null) return;
        // a click also takes the keyboard's focus, so the keys carry on from there
        if (_candidates.Contains(pressed))
        {
            _focused = pressed;
            _onDefault = false;
        }
        pressed.Click(this);
    }

    private void Release()
    {
        if (_pressed != null)
        {
            _pressed.Held = false;
            _pressed.PointerInside = false;
            _pressed = null;
        }
        _pressScroll = null;
        _dragging = false;
    }

    // the nearest enabled widget on or above the object hit; a widget that is not interactable still takes the press
    private static Component? FindHandler(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var components = x.Components;
            bool canvasRoot = false;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is Selectable or ScrollList) return c;
                if (c is Canvas) canvasRoot = true;
            }
            if (canvasRoot) return null;
        }
        return null;
    }

    private static ScrollList? FindScrollList(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var components = x.Components;
            bool canvasRoot = false;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is ScrollList list) return list;
                if (c is Canvas) canvasRoot = true;
            }
            if (canvasRoot) return null;
        }
        return null;
    }
}
