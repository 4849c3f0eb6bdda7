using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Screens;

/// <summary>
/// The garage's turntables: the one under the vehicle on show turns slowly, the others roll
/// back to where they rest, so every car is first seen from the same side.
/// </summary>
public class Showroom : Component
{
    /// <summary>One per store slot, in slot order.</summary>
    public Transform?[] turntables = [];

    /// <summary>Degrees per second of the turning table.</summary>
    public float spinSpeed = 14f;

    /// <summary>How quickly a table left behind rolls back to rest, per second.</summary>
    public float settleRate = 2.5f;

    /// <summary>The tables' turn at rest (degrees about the vertical).</summary>
    public float restYaw;

    protected override void OnStarted()
    {
        foreach (var t in turntables)
            if (t != null) t.LocalEulerAngles = t.LocalEulerAngles with { Y = restYaw };
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        int shown = Store_Manager.current_vehicle_no;
        for (int i = 0; i < turntables.Length; i++)
        {
            var t = turntables[i];
            if (t == null) continue;
            var e = t.LocalEulerAngles;
            if (i == shown)
            {
                e.Y = Euler.Wrap(e.Y + spinSpeed * dt);
            }
            else
            {
                float off = Euler.DeltaAngle(restYaw, e.Y);
                if (off == 0f) continue;
                float back = off * MathF.Exp(-settleRate * dt);
                e.Y = Euler.Wrap(restYaw + (MathF.Abs(back) < 0.05f ? 0f : back));
            }
            t.LocalEulerAngles = e;
        }
    }
}
