/*
 * Poses each wheel's object once per late frame from the travel, steer angle and spin angle that
 * the physics step left on the wheel.
 */
using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

// The wheel objects follow the suspension, the steering and the roll of each wheel.
public partial class VehicleController
{
    protected internal override void OnLateFrame()
    {
        if (!_ready) return;
        for (int i = 0; i < 4; i++)
        {
            var wheel = _wheels[i];
            var t = wheel.Visual;
            if (t == null || t.Object.IsDestroyed) continue;
            var lift = new Vector3(0f, wheel.Travel, 0f);
            if (t.Parent == Transform) t.LocalPosition = _visualBase[i] + lift;
            else t.Position = Transform.TransformPoint(wheel.Mount + lift);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheel.SteerAngle * (MathF.PI / 180f));
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.SpinAngle * (MathF.PI / 180f));
            // The roll applies first, about the axle, and the steer then turns the result; in the
            // other order a steered axle would swing round as the wheel rolls.
            t.LocalRotation = steer * roll;
        }
    }
}
