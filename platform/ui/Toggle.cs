using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    public bool isOn;
    public Graphic? graphic;
    public Binding? onValueChanged;

    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state; the binding runs only when it changes.</summary>
    public void SetIsOn(bool on)
    {
        if (isOn == on) return;
        isOn = on;
        onValueChanged?.Invoke();
        ValueChanged?.Invoke(on);
    }

    internal override void Click(UiSystem ui)
    {
        if (interactable) SetIsOn(!isOn);
    }

    internal override void UpdateVisuals()
    {
        if (graphic != null) graphic.HiddenByOwner = !isOn;
    }
}
