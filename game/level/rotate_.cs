using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

/// <summary>
/// A moving prop: spins about its own axes, bobs up and down between two heights, or, once
/// <see cref="move_once_"/> is set (by a scene animation), eases up or down to a height.
/// </summary>
public class rotate_ : Component
{
    public enum status
    {
        rotate = 0,
        move = 1,
        move_once = 2,
    }

    /// <summary>Degrees per second about the object's own axes; in <see cref="status.move_once"/> <see cref="y"/> is the target height.</summary>
    public float x;
    public float y;
    public float z;

    /// <summary>Height of the up-and-down travel.</summary>
    public float ping_pong_val;

    /// <summary>World height of the bottom of the travel.</summary>
    public float center_val;

    public status obj_status = status.rotate;

    /// <summary>Units per second when bobbing; the approach rate when moving once.</summary>
    public float speed = 1.2f;

    public bool move_once_;

    private float delta_val;

    protected override void OnStarted() => move_once_ = false;

    protected override void OnFrame()
    {
        delta_val = Time.FrameDeltaTime;
        var t = Transform;
        switch (obj_status)
        {
            case status.rotate:
                t.Rotate(new Vector3(x, y, z) * delta_val);
                break;
            case status.move:
            {
                // the level's own clock: every attempt at a level bobs in the same phase
                float v = (float)Time.TimeSinceSceneLoad * speed;
                var p = t.Position;
                t.Position = new Vector3(p.X, center_val + PingPong(v, ping_pong_val), p.Z);
                break;
            }
            case status.move_once:
                if (move_once_)
                {
                    var p = t.Position;
                    t.Position = Vector3.Lerp(p, new Vector3(p.X, y, p.Z), Math.Clamp(delta_val * speed, 0f, 1f));
                }
                break;
        }
    }

    /// <summary>From 0 up to <paramref name="length"/> and back down as <paramref name="v"/> grows; period 2 × length.</summary>
    public static float PingPong(float v, float length)
    {
        // no travel is no travel (a zero length would otherwise give NaN heights)
        if (!(length > 0f)) return 0f;
        float period = 2f * length;
        float m = v - MathF.Floor(v / period) * period;
        return length - MathF.Abs(m - length);
    }
}
