namespace Zorvanta.Desktop;

/// <summary>The weights of the system font the host asks for.</summary>
public enum FontFace
{
    Regular,
    Bold,
}
