using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// A level's driving line: ordered points in this object's local space (or, when none are given,
/// the positions of its children in order), with optional speed limits in km/h at points such as
/// the run-up to a jump. The autopilot follows it.
/// </summary>
public sealed class TrackLine : Component
{
    public Vector3[] points = [];

    /// <summary>km/h at each point, 0 for none.</summary>
    public float[] speedLimits = [];

    /// <summary>km/h to keep on the stretch from each point even above the driver's own target (a run-up to a long jump), 0 for none.</summary>
    public float[] paces = [];

    /// <summary>The last point leads back to the first.</summary>
    public bool closed;

    private Vector3[] _world = [];
    private float[] _distance = [];

    /// <summary>Points of the line.</summary>
    public int Count
    {
        get
        {
            Build();
            return _world.Length;
        }
    }

    /// <summary>Length along the line, in metres (back to the start when closed).</summary>
    public float Length
    {
        get
        {
            Build();
            return _distance.Length == 0 ? 0f : _distance[^1];
        }
    }

    /// <summary>A point of the line in world space.</summary>
    public Vector3 Point(int index)
    {
        Build();
        return _world[Wrap(index)];
    }

    /// <summary>Distance along the line at a point.</summary>
    public float DistanceAt(int index)
    {
        Build();
        return _distance[Math.Clamp(index, 0, _distance.Length - 1)];
    }

    /// <summary>The speed limit at a point in km/h, 0 for none.</summary>
    public float SpeedLimit(int index) => index >= 0 && index < speedLimits.Length ? speedLimits[index] : 0f;

    /// <summary>The pace of the stretch at a distance along the line in km/h, 0 for none.</summary>
    public float PaceAt(float distance)
    {
        if (paces.Length == 0) return 0f;
        Build();
        int segment = SegmentAt(ref distance);
        return segment >= 0 && segment < paces.Length ? paces[segment] : 0f;
    }

    /// <summary>The point at a distance along the line (clamped to its ends, or wrapped when closed).</summary>
    public Vector3 PointAt(float distance)
    {
        Build();
        int segment = SegmentAt(ref distance);
        if (segment < 0) return _world.Length == 0 ? Transform.Position : _world[^1];
        float start = _distance[segment];
        float length = _distance[segment + 1] - start;
        float f = length > 1e-6f ? (distance - start) / length : 0f;
        return Vector3.Lerp(_world[segment], _world[Wrap(segment + 1)], f);
    }

    /// <summary>The direction of the line at a distance along it.</summary>
    public Vector3 DirectionAt(float distance)
    {
        Build();
        int segment = SegmentAt(ref distance);
        if (segment < 0) segment = Math.Max(0, SegmentCount - 1);
        var d = _world[Wrap(segment + 1)] - _world[segment];
        return d.LengthSquared() > 1e-9f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// Distance along the line of the point nearest to p; with a hint, only the stretch within
    /// window metres of it is searched, so that a line that passes close to itself is followed.
    /// </summary>
    public float Project(Vector3 p, float hint = -1f, float window = 60f)
    {
        Build();
        int n = SegmentCount;
        float best = float.MaxValue;
        float bestDistance = 0f;
        for (int s = 0; s < n; s++)
        {
            float a = _distance[s], b = _distance[s + 1];
            if (hint >= 0f && (b < hint - window || a > hint + window) && !(closed && WithinWrapped(a, b, hint, window))) continue;
            var p0 = _world[s];
            var p1 = _world[Wrap(s + 1)];
            var d = p1 - p0;
            float len2 = d.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(p - p0, d) / len2, 0f, 1f) : 0f;
            float dist2 = Vector3.DistanceSquared(p, p0 + d * t);
            if (dist2 < best)
            {
                best = dist2;
                bestDistance = a + (b - a) * t;
            }
        }
        return bestDistance;
    }

    /// <summary>Reads the points again, after they or the object moved.</summary>
    public void Rebuild()
    {
        _world = [];
        _distance = [];
        Build();
    }

    private bool WithinWrapped(float a, float b, float hint, float window)
    {
        float length = Length;
        return b > hint + length - window || a < hint - length + window;
    }

    private int SegmentCount => _world.Length < 2 ? 0 : closed ? _world.Length : _world.Length - 1;

    private int Wrap(int i) => _world.Length == 0 ? 0 : ((i % _world.Length) + _world.Length) % _world.Length;

    private int SegmentAt(ref float distance)
    {
        int n = SegmentCount;
        if (n == 0) return -1;
        float length = _distance[n];
        if (closed && length > 0f) distance = ((distance % length) + length) % length;
        else distance = Math.Clamp(distance, 0f, length);
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_distance[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void Build()
    {
        if (_world.Length > 0) return;
        var list = new List<Vector3>();
        if (points.Length > 0)
            foreach (var p in points) list.Add(Transform.TransformPoint(p));
        else
            foreach (var child in Object.Children) list.Add(child.Transform.Position);
        _world = list.ToArray();
        int segments = SegmentCount;
        _distance = new float[Math.Max(_world.Length, segments + 1)];
        for (int s = 0; s < segments; s++)
            _distance[s + 1] = _distance[s] + Vector3.Distance(_world[s], _world[Wrap(s + 1)]);
    }
}
