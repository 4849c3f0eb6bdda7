using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Desktop.Demos;

/// <summary>Drives the demo car along the demo track's centre line, turning its wheels; starts over at the end.</summary>
internal sealed class DemoDriver : Component
{
    public float Speed = 20f;
    public float StartAt = 6f;
    public Transform[] Wheels = [];

    // the centre line, one frame per metre
    internal (Vector3 Position, Quaternion Rotation)[] Path = [];

    private float _distance;

    protected override void OnStarted() => _distance = StartAt;

    protected override void OnFrame()
    {
        if (Path.Length < 2) return;
        float dt = Time.FrameDeltaTime;
        _distance += Speed * dt;
        if (_distance >= Path.Length - 2) _distance = StartAt;
        int i = (int)_distance;
        float k = _distance - i;
        var (p0, r0) = Path[i];
        var (p1, r1) = Path[i + 1];
        Transform.Position = Vector3.Lerp(p0, p1, k);
        Transform.Rotation = Quaternion.Slerp(r0, r1, k);
        // wheels of radius 0.36 roll forward: their axle is their own Y, laid along the car's X
        foreach (var w in Wheels) w.Rotate(new Vector3(0, -Speed * dt / 0.36f * 180f / MathF.PI, 0));
    }
}
