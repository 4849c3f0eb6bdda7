using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.UI;

/// <summary>Shows and hides a companion object together with this one.</summary>
public class SecondaryCanvas : Component
{
    public SceneObject? Sec_Canvas;

    protected override void OnEnabled() => Sec_Canvas?.SetActive(true);

    protected override void OnDisabled() => Sec_Canvas?.SetActive(false);
}
