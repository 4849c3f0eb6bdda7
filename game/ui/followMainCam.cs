using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.UI;

/// <summary>Keeps this object turned the way the camera is: a label or sign that always faces the player.</summary>
public class followMainCam : Component
{
    public Transform MainCam = null!;

    protected override void OnFrame() => Transform.EulerAngles = MainCam.EulerAngles;
}
