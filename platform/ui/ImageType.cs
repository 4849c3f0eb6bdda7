namespace Zorvanta.Platform.UI;

public enum ImageType
{
    /// <summary>The whole picture, stretched (or fitted, with preserveAspect) to the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by fillAmount, by fillMethod from fillOrigin.</summary>
    Filled,
}
