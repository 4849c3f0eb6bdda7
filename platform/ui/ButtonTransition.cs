namespace Zorvanta.Platform.UI;

/// <summary>How a button or toggle shows its normal, hovered, pressed and disabled states.</summary>
public enum ButtonTransition
{
    None,

    /// <summary>The target graphic's colour is multiplied by the state's colour.</summary>
    ColorTint,

    /// <summary>The target image shows the state's sprite (the normal one when the state has none).</summary>
    SpriteSwap,
}
