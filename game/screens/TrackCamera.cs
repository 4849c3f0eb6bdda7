using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Screens;

/// <summary>
/// The live menu's camera, as television covers a race: it stands beside the circuit at one of
/// a few places on the outside, follows the car as it comes and goes, and cuts to the next place
/// once the car is past. It frames the car left of the middle, clear of the menu's panels, and
/// zooms with the distance so the car stays a good size.
/// </summary>
public sealed class TrackCamera : Component
{
    public LiveMenu menu = null!;

    /// <summary>Places round the circuit.</summary>
    public int stations = 6;

    /// <summary>Metres out from the road and up from it.</summary>
    public float side = 22f;
    public float height = 6f;

    /// <summary>Where the car sits across the picture: 0 in the middle, -0.5 halfway to the left edge.</summary>
    public float framing = -0.12f;

    /// <summary>The car's size in the picture: metres of the scene the height of the view takes in at the car.</summary>
    public float frameHeight = 15f;

    private Camera? _camera;
    private Vector3[] _eyes = [];
    private float[] _at = [];
    private int _shot = -1;

    /// <summary>The place the camera stands at now (its index), or -1 before the car is out.</summary>
    public int Shot => _shot;

    /// <summary>Times it cut from one place to the next.</summary>
    public int Cuts { get; private set; }

    private VehicleCamera? _chase;

    protected override void OnEnabled()
    {
        _camera = GetComponent<Camera>();
        _chase = GetComponent<VehicleCamera>();
    }

    private void Place(TrackLine line)
    {
        int n = Math.Max(2, stations);
        _eyes = new Vector3[n];
        _at = new float[n];
        var middle = Vector3.Zero;
        for (int i = 0; i < line.Count; i++) middle += line.Point(i);
        middle /= line.Count;
        for (int i = 0; i < n; i++)
        {
            _at[i] = line.Length * (i + 0.5f) / n;
            var p = line.PointAt(_at[i]);
            var outward = new Vector3(p.X - middle.X, 0f, p.Z - middle.Z);
            outward = outward.LengthSquared() > 1e-4f ? Vector3.Normalize(outward) : Vector3.UnitX;
            _eyes[i] = p + outward * side + new Vector3(0f, height, 0f);
        }
    }

    protected override void OnLateFrame()
    {
        var car = menu.Car;
        var line = menu.Line;
        if (car == null || car.IsDestroyed || line == null) return;
        // the settings' camera preview has the lens for a while: take it back with a cut
        if (_chase is { IsEnabled: true })
        {
            _shot = -1;
            return;
        }
        if (_eyes.Length == 0) Place(line);

        var target = car.Transform.Position + new Vector3(0f, 0.8f, 0f);
        if (World.TryService<IDrawPoseSource>() is { } poses && poses.TryGetDrawPose(car.Object, Time.StepInterpolation, out var drawn, out _))
            target = drawn + new Vector3(0f, 0.8f, 0f);
        float along = line.Project(car.Transform.Position);
        int shot = NextShot(along, line.Length);
        bool cut = shot != _shot;
        if (cut)
        {
            if (_shot >= 0 && shot != _shot) Cuts++;
            _shot = shot;
            Transform.Position = _eyes[shot];
        }

        var look = target - Transform.Position;
        float distance = MathF.Max(look.Length(), 1f);
        float fov = 2f * MathF.Atan(frameHeight * 0.5f / distance) * (180f / MathF.PI);
        fov = Math.Clamp(fov, 16f, 55f);
        if (_camera != null) _camera.fieldOfView = fov;

        // turn past the car so that it stands left of the middle
        float aspect = MathF.Max(World.Screen.Width, 1) / (float)MathF.Max(World.Screen.Height, 1);
        float halfWide = MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * aspect);
        float turn = MathF.Atan(framing * MathF.Tan(halfWide));
        var wanted = Facing(look) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        Transform.Rotation = cut ? wanted : Quaternion.Slerp(Transform.Rotation, wanted, 1f - MathF.Exp(-8f * Time.UnscaledDeltaTime));
    }

    // the place the car comes to next; one it passed only just now still has it
    private int NextShot(float along, float length)
    {
        int best = 0;
        float nearest = float.MaxValue;
        for (int i = 0; i < _at.Length; i++)
        {
            float ahead = _at[i] - along + 25f;
            ahead = ((ahead % length) + length) % length;
            if (ahead < nearest)
            {
                nearest = ahead;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The rotation that looks along a direction, level (objects look along +Z, Y up).</summary>
    public static Quaternion Facing(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return Quaternion.Identity;
        var d = Vector3.Normalize(direction);
        return Euler.FromYawPitchRoll(MathF.Atan2(d.X, d.Z), -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)), 0f);
    }
}
