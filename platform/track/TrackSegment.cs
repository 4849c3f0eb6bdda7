using System.Numerics;

namespace Zorvanta.Platform.Track;

/// <summary>What a stretch of road is paved with: plain road, or the marked surface of a ramp.</summary>
public enum TrackSurface
{
    Road,
    Ramp,
}

/// <summary>
/// One stretch of road laid from a piece (a tabletop lays three): its shape as exact functions of
/// the distance along it, and the stations where its meshes bend.
/// </summary>
public sealed class TrackSegment
{
    private readonly double _x0, _y0, _z0, _yaw0, _curvature;
    private readonly double _grade, _blendIn, _blendOut;
    private readonly double _bank;
    private readonly double _width0, _width1, _taper;
    private readonly WidthShape _widthShape;
    private readonly List<TrackStation> _stations = new();

    internal enum WidthShape { Even, Linear, Narrow }

    internal TrackSegment(int piece, string name, TrackSurface surface, double start, double length,
        double x0, double y0, double z0, double yaw0, double curvature,
        double rise, double blendIn, double blendOut, double bank,
        WidthShape widthShape, double width0, double width1, double taper)
    {
        Piece = piece;
        Name = name;
        Surface = surface;
        Start = start;
        Length = length;
        _x0 = x0; _y0 = y0; _z0 = z0; _yaw0 = yaw0; _curvature = curvature;
        // blends ease the climb in and out; with both at most half the length each
        _blendIn = Math.Min(blendIn, length / 2);
        _blendOut = Math.Min(blendOut, length / 2);
        _grade = rise == 0 ? 0 : rise / (length - _blendIn / 2 - _blendOut / 2);
        Rise = rise;
        _bank = bank;
        _widthShape = widthShape;
        _width0 = width0;
        _width1 = width1;
        _taper = taper;
    }

    /// <summary>Index of the piece in the scene's list.</summary>
    public int Piece { get; }

    public string Name { get; }
    public TrackSurface Surface { get; }

    /// <summary>Distance from the track's start where it begins (measured on the level).</summary>
    public double Start { get; }

    /// <summary>Length measured on the level.</summary>
    public double Length { get; }

    public double End => Start + Length;

    /// <summary>How much higher it ends.</summary>
    public double Rise { get; }

    /// <summary>Degrees it turns; positive to the left.</summary>
    public double Turn => _curvature * Length * 180 / Math.PI;

    public bool IsBend => _curvature != 0;

    /// <summary>The radius of the centre line in a bend; infinity on a straight.</summary>
    public double Radius => _curvature == 0 ? double.PositiveInfinity : 1 / Math.Abs(_curvature);

    /// <summary>Level, straight, unbanked and of one width: a plain box carries it.</summary>
    public bool IsPlain => _curvature == 0 && Rise == 0 && _bank == 0 && _widthShape == WidthShape.Even;

    /// <summary>Where its meshes bend, from its start to its end.</summary>
    public IReadOnlyList<TrackStation> Stations => _stations;

    public TrackStation First => _stations[0];
    public TrackStation Last => _stations[^1];

    public bool RailLeft { get; internal set; }
    public bool RailRight { get; internal set; }

    /// <summary>The road begins here: at the track's start or after a gap.</summary>
    public bool StartsRoad { get; internal set; }

    /// <summary>The road ends here: at the track's end or at a gap.</summary>
    public bool EndsRoad { get; internal set; }

    /// <summary>Ends steep at a gap: a kicker.</summary>
    public bool IsLip => _blendOut == 0 && Rise != 0;

    /// <summary>The named material of its road; null for the track's own.</summary>
    public string? SurfaceMaterial { get; internal set; }

    /// <summary>The road's grip; below 0 the track's own.</summary>
    public float Friction { get; internal set; } = -1f;

    /// <summary>The autopilot's limit on it, km/h, 0 for none.</summary>
    public float Speed { get; internal set; }

    /// <summary>Where its piece puts the autopilot's line, metres left of the centre (negative: right).</summary>
    public float Lane { get; internal set; }

    /// <summary>The speed its piece gives, km/h, 0 for none: the autopilot drives it this fast even above its own target (a run-up to a long jump).</summary>
    public float Pace { get; internal set; }

    /// <summary>The exact place <paramref name="x"/> metres (on the level) from its start.</summary>
    public TrackStation At(double x)
    {
        x = Math.Clamp(x, 0, Length);
        double yaw = _yaw0 + _curvature * x;
        double px, pz;
        if (_curvature == 0)
        {
            px = _x0 + Math.Sin(_yaw0) * x;
            pz = _z0 + Math.Cos(_yaw0) * x;
        }
        else
        {
            px = _x0 + (Math.Cos(_yaw0) - Math.Cos(yaw)) / _curvature;
            pz = _z0 + (Math.Sin(yaw) - Math.Sin(_yaw0)) / _curvature;
        }
        var (height, grade) = Profile(x);
        return new TrackStation(Start + x, new Vector3((float)px, (float)(_y0 + height), (float)pz),
            (float)yaw, (float)Math.Atan(grade), (float)(_bank * BankEase(x)), (float)WidthAt(x));
    }

    // the climb: the grade rises evenly over the blend in, holds, and falls evenly over the blend out
    private (double Height, double Grade) Profile(double x)
    {
        if (_grade == 0) return (0, 0);
        double g = _grade, b0 = _blendIn, b1 = _blendOut, l = Length;
        if (x < b0) return (g * x * x / (2 * b0), g * x / b0);
        double atEndOfIn = g * b0 / 2;
        if (x <= l - b1 || b1 == 0) return (atEndOfIn + g * (x - b0), g);
        double u = x - (l - b1);
        double atStartOfOut = atEndOfIn + g * (l - b1 - b0);
        return (atStartOfOut + g * u - g * u * u / (2 * b1), g * (1 - u / b1));
    }

    // a bend leans in over its first quarter and out over its last, smoothly
    private double BankEase(double x)
    {
        if (_bank == 0) return 0;
        double t = x / Length;
        double edge = Math.Min(t, 1 - t) / 0.25;
        if (edge >= 1) return 1;
        return edge * edge * (3 - 2 * edge);
    }

    private double WidthAt(double x) => _widthShape switch
    {
        WidthShape.Linear => _width0 + (_width1 - _width0) * x / Length,
        WidthShape.Narrow => x < _taper ? _width0 + (_width1 - _width0) * x / _taper
            : x > Length - _taper ? _width1 + (_width0 - _width1) * (x - (Length - _taper)) / _taper
            : _width1,
        _ => _width0,
    };

    /// <summary>The slowest take-off in km/h that clears the gap after it; 0 when no gap follows.</summary>
    public float JumpSpeed { get; internal set; }

    /// <summary>The heading at its end, exactly, which the next piece starts from.</summary>
    internal double EndYaw => _yaw0 + _curvature * Length;

    /// <summary>The width at its end, which the next piece starts from.</summary>
    internal double EndWidth => _widthShape == WidthShape.Linear ? _width1 : _width0;

    internal void Sample()
    {
        var xs = new SortedSet<double> { 0, Length };
        if (_curvature != 0)
        {
            // a mesh edge every 3 degrees of turn at most
            int n = (int)Math.Ceiling(Math.Abs(Turn) / 3);
            for (int i = 1; i < n; i++) xs.Add(Length * i / n);
        }
        AddEvery(xs, 0, _blendIn, 1);
        AddEvery(xs, Length - _blendOut, Length, 1);
        if (_widthShape == WidthShape.Narrow)
        {
            xs.Add(_taper);
            xs.Add(Length - _taper);
        }
        double last = double.NegativeInfinity;
        foreach (var x in xs)
        {
            if (x - last < 1e-6) continue;
            _stations.Add(At(x));
            last = x;
        }
    }

    private static void AddEvery(SortedSet<double> xs, double from, double to, double step)
    {
        if (to - from <= 0) return;
        int n = (int)Math.Ceiling((to - from) / step);
        for (int i = 0; i <= n; i++) xs.Add(from + (to - from) * i / n);
    }

    public override string ToString() => $"{Name} ({Start:0.#}..{End:0.#} m)";
}
