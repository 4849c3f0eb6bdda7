using System.Numerics;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.UI;

/// <summary>A button that pulses: half a second enlarged, half a second normal, easing toward each.</summary>
public class animate_btn : Component
{
    private static readonly Vector3 Enlarged = new(1.1f, 1.1f, 1f);

    private bool isOut = true;

    protected override void OnStarted() => ScheduleRepeating(nameof(set_isOut), 1f, 0.5f);

    protected override void OnFrame()
    {
        // reduced motion: the button keeps still
        if (World.TryService<PlayerSettings>()?.Get(GameSettings.ReducedMotion) == true)
        {
            Transform.LocalScale = Vector3.One;
            return;
        }
        float k = Math.Clamp(Time.FrameDeltaTime * 5f, 0f, 1f);
        var target = isOut ? Enlarged : Vector3.One;
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, target, k);
    }

    public void set_isOut() => isOut = !isOut;
}
