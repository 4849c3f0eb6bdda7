using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>
/// A button: released over the same button it was pressed on, it calls <see cref="onClick"/> (a
/// scene binding) and raises <see cref="Clicked"/>. <see cref="Selectable.IsHeld"/> tells code
/// that it is being held down (on-screen pedals and arrows).
/// </summary>
public sealed class Button : Selectable
{
    public Binding? onClick;

    /// <summary>For code that builds its interface itself.</summary>
    public event Action? Clicked;

    /// <summary>Clicks it as the pointer would, if it is interactable and shown.</summary>
    public void Press()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick?.Invoke();
        Clicked?.Invoke();
    }

    internal override void Click(UiSystem ui) => Press();
}
