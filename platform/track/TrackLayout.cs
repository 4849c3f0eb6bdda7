using System.Globalization;
using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Track;

/// <summary>A named place on the track, in the track's space.</summary>
public readonly record struct TrackPlace(string Name, TrackStation Station, float Speed);

/// <summary>
/// A track's pieces laid end to end from the origin, heading along +Z: the road's stretches with
/// their exact shape, the named places, and the line the autopilot follows. Pure geometry; the
/// same pieces always give the same layout. Bad pieces are refused with a
/// <see cref="SceneValueException"/> naming the piece and the field.
/// </summary>
public sealed class TrackLayout
{
    /// <summary>Metres the climb of a ramp or slope eases in and out over, at most.</summary>
    public const double Blend = 8;

    /// <summary>The radius of a bend that gives none.</summary>
    public const float DefaultRadius = 20f;

    /// <summary>
    /// Metres over which the autopilot's line moves across to another lane: gently enough for a
    /// car at 80 km/h, so a lane holds along its whole piece and the line moves on the pieces
    /// beside it (centred on the joint where both give a lane).
    /// </summary>
    public const double LaneBlend = 36;

    /// <summary>The grip the autopilot's bend limits are worked out with, in g.</summary>
    private const double CornerGrip = 0.85;

    private readonly List<TrackSegment> _segments = new();
    private readonly List<TrackPlace> _places = new();

    public IReadOnlyList<TrackSegment> Segments => _segments;

    /// <summary>"start", "end" and the pieces' own anchors.</summary>
    public IReadOnlyList<TrackPlace> Places => _places;

    /// <summary>Length of the whole track measured on the level, gaps included.</summary>
    public double Length => _segments.Count == 0 ? 0 : _segments[^1].End;

    /// <summary>Lays the pieces out; refuses a piece that makes no sense.</summary>
    public static TrackLayout Build(IReadOnlyList<TrackPiece> pieces, float width, string rails = "both", float speed = 0f)
    {
        if (pieces.Count == 0) throw new SceneValueException("pieces", "a track needs at least one piece");
        if (!(width > 1f && width <= 100f)) throw new SceneValueException("width", $"the road's width must be above 1 m and at most 100 m, not {F(width)}");
        ParseRails(rails, "rails");
        var layout = new TrackLayout();
        layout.Lay(pieces, width, rails, speed);
        return layout;
    }

    private void Lay(IReadOnlyList<TrackPiece> pieces, double width, string defaultRails, float defaultSpeed)
    {
        double x = 0, y = 0, z = 0, yaw = 0, distance = 0;
        bool afterGap = true;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            string at = $"pieces[{i}]";
            var (kind, length) = Kind(p, at);
            var next = i + 1 < pieces.Count ? pieces[i + 1] : null;
            bool gapNext = next?.gap != null;
            var rails = p.rails ?? defaultRails;
            var (railL, railR) = ParseRails(rails, at + ".rails");
            string name = p.name.Length > 0 ? p.name : $"{i} {kind}";
            float pieceSpeed = p.speed ?? 0f;
            if (p.speed is { } sp && !(sp > 0 && sp < 1000)) throw new SceneValueException(at + ".speed", $"a speed limit is above 0 km/h, not {F(sp)}");
            if (p.rise is { } r0 && !double.IsFinite(r0)) throw new SceneValueException(at + ".rise", "not a usable number");

            if (kind == "gap")
            {
                if (i == 0) throw new SceneValueException(at + ".gap", "a track can't start with a gap");
                if (next == null) throw new SceneValueException(at + ".gap", "a track can't end with a gap");
                if (gapNext) throw new SceneValueException(at + ".gap", "two gaps in a row: make it one");
                if (p.anchors.Length > 0) throw new SceneValueException(at + ".anchors", "a gap has no road to put anything on");
                if (!float.IsFinite(p.drop) || MathF.Abs(p.drop) > 1000) throw new SceneValueException(at + ".drop", $"not a usable drop: {F(p.drop)}");
                var before = _segments[^1];
                before.EndsRoad = true;
                x += Math.Sin(yaw) * length;
                z += Math.Cos(yaw) * length;
                y -= p.drop;
                distance += length;
                afterGap = true;
                continue;
            }

            int first = _segments.Count;
            switch (kind)
            {
                case "straight":
                {
                    double rise = p.rise ?? 0;
                    var shape = TrackSegment.WidthShape.Even;
                    double w1 = width;
                    if (p.width is { } w)
                    {
                        CheckWidth(w, at + ".width");
                        if (w != width) { shape = TrackSegment.WidthShape.Linear; w1 = w; }
                    }
                    CheckRise(rise, length, at + ".rise");
                    Add(i, name, TrackSurface.Road, length, 0, rise, rise == 0 ? 0 : Blend, rise == 0 ? 0 : Blend, 0, shape, width, w1, 0);
                    width = w1;
                    break;
                }
                case "bend":
                {
                    double angle = p.bend!.Value;
                    if (angle == 0 || Math.Abs(angle) > 360) throw new SceneValueException(at + ".bend", $"a bend turns by more than 0 and at most 360 degrees, not {F(angle)}");
                    double radius = p.radius ?? DefaultRadius;
                    if (!(radius >= width / 2 + 2) || radius > 100000)
                        throw new SceneValueException(at + ".radius", $"a bend's radius must be at least half the road's width and 2 m more ({F(width / 2 + 2)} m), not {F(radius)}");
                    if (!(Math.Abs(p.bank) <= 45)) throw new SceneValueException(at + ".bank", $"a bank leans at most 45 degrees, not {F(p.bank)}");
                    if (p.width != null) throw new SceneValueException(at + ".width", "a bend keeps its width; change it on a straight");
                    double rise = p.rise ?? 0;
                    double arc = radius * Math.Abs(angle) * Math.PI / 180;
                    CheckRise(rise, arc, at + ".rise");
                    double sign = Math.Sign(angle);
                    // the inside of the bend is the low side
                    double bank = sign * p.bank * Math.PI / 180;
                    var seg = Add(i, name, TrackSurface.Road, arc, sign / radius, rise, rise == 0 ? 0 : Blend, rise == 0 ? 0 : Blend, bank, TrackSegment.WidthShape.Even, width, width, 0);
                    if (rails == "outside") (seg.RailLeft, seg.RailRight) = (sign < 0, sign > 0);
                    else if (rails == "inside") (seg.RailLeft, seg.RailRight) = (sign > 0, sign < 0);
                    if (pieceSpeed == 0)
                        pieceSpeed = RoundDown(3.6 * Math.Sqrt(9.81 * radius * (CornerGrip + Math.Tan(Math.Abs(p.bank) * Math.PI / 180))));
                    break;
                }
                case "ramp":
                {
                    if (p.width != null) throw new SceneValueException(at + ".width", "a ramp keeps its width; change it on a straight");
                    if ((p.rise == null) == (p.climb == null)) throw new SceneValueException(at, "a ramp takes either a rise (metres) or a climb (degrees)");
                    double blendOut = gapNext && next is { bridged: false } ? 0 : Blend;
                    // a ramp after a jump starts at its full slope, a face to land on
                    bool landing = i > 0 && pieces[i - 1] is { gap: not null, bridged: false };
                    double blendIn = landing ? 0 : Math.Min(Blend, length / 2);
                    double rise;
                    if (p.climb is { } c)
                    {
                        if (c == 0 || !(Math.Abs(c) < 60)) throw new SceneValueException(at + ".climb", $"a ramp climbs by more than 0 and less than 60 degrees, not {F(c)}");
                        rise = Math.Tan(c * Math.PI / 180) * (length - blendIn / 2 - Math.Min(blendOut, length / 2) / 2);
                    }
                    else
                    {
                        rise = p.rise!.Value;
                    }

                    if (rise == 0) throw new SceneValueException(at + ".rise", "a ramp needs a rise; a level stretch is a straight");
                    CheckRise(rise, length, at + (p.climb != null ? ".climb" : ".rise"));
                    Add(i, name, TrackSurface.Ramp, length, 0, rise, blendIn, blendOut, 0, TrackSegment.WidthShape.Even, width, width, 0);
                    break;
                }
                case "tabletop":
                {
                    if (p.width != null) throw new SceneValueException(at + ".width", "a tabletop keeps its width; change it on a straight");
                    double rise = p.rise ?? 0;
                    if (rise == 0) throw new SceneValueException(at + ".rise", "a tabletop needs a rise (metres)");
                    if (!(p.slope >= 2 && p.slope <= 1000)) throw new SceneValueException(at + ".slope", $"a tabletop's slopes are at least 2 m long, not {F(p.slope)}");
                    CheckRise(rise, p.slope, at + ".rise");
                    Add(i, name + " up", TrackSurface.Ramp, p.slope, 0, rise, Blend, Blend, 0, TrackSegment.WidthShape.Even, width, width, 0);
                    Add(i, name + " top", TrackSurface.Road, length, 0, 0, 0, 0, 0, TrackSegment.WidthShape.Even, width, width, 0);
                    Add(i, name + " down", TrackSurface.Ramp, p.slope, 0, -rise, Blend, Blend, 0, TrackSegment.WidthShape.Even, width, width, 0);
                    break;
                }
                case "narrow":
                {
                    if (p.width is not { } w) throw new SceneValueException(at + ".width", "a narrow piece needs its width");
                    CheckWidth(w, at + ".width");
                    if (!(w < width)) throw new SceneValueException(at + ".width", $"a narrow piece is narrower than the road before it ({F(width)} m), not {F(w)} m");
                    if (!(p.taper > 0) || !(p.taper * 2 < length)) throw new SceneValueException(at + ".taper", $"the taper must be above 0 and under half the piece's length, not {F(p.taper)}");
                    double rise = p.rise ?? 0;
                    CheckRise(rise, length, at + ".rise");
                    Add(i, name, TrackSurface.Road, length, 0, rise, rise == 0 ? 0 : Blend, rise == 0 ? 0 : Blend, 0, TrackSegment.WidthShape.Narrow, width, w, p.taper);
                    break;
                }
            }

            for (int s = first; s < _segments.Count; s++)
            {
                var seg = _segments[s];
                if (kind != "bend" || rails is not ("outside" or "inside")) (seg.RailLeft, seg.RailRight) = (railL, railR);
                seg.Speed = pieceSpeed > 0 ? pieceSpeed : defaultSpeed;
                seg.Pace = p.speed ?? 0f;
                seg.Lane = p.lane;
                if (p.surface != null)
                {
                    if (p.surface.Length == 0) throw new SceneValueException(at + ".surface", "a surface is the name of a material");
                    seg.SurfaceMaterial = p.surface;
                }
                if (p.friction is { } fr)
                {
                    if (!(fr >= 0 && fr <= 10)) throw new SceneValueException(at + ".friction", $"a friction is from 0 to 10, not {F(fr)}");
                    seg.Friction = fr;
                }
            }
            if (p.lane != 0)
            {
                double narrowest = double.MaxValue;
                for (int s = first; s < _segments.Count; s++)
                    foreach (var st in _segments[s].Stations) narrowest = Math.Min(narrowest, st.Width);
                if (!(Math.Abs(p.lane) <= narrowest / 2 - 1.5))
                    throw new SceneValueException(at + ".lane", $"a lane keeps a car on the road, at most {F(narrowest / 2 - 1.5)} m from the centre here, not {F(p.lane)}");
            }
            _segments[first].StartsRoad = afterGap;
            afterGap = false;

            // anchors are measured along the whole piece, a tabletop's slopes included
            double pieceStart = _segments[first].Start, pieceLength = _segments[^1].End - pieceStart;
            for (int a = 0; a < p.anchors.Length; a++)
            {
                var anchor = p.anchors[a];
                string aat = $"{at}.anchors[{a}]";
                if (anchor.name.Length == 0) throw new SceneValueException(aat + ".name", "an anchor needs a name");
                if (!(anchor.at >= 0) || anchor.at > pieceLength + 1e-4)
                    throw new SceneValueException(aat + ".at", $"'{anchor.name}' is at {F(anchor.at)} m, past the piece's end at {F(pieceLength)} m");
                if (!(anchor.speed >= 0)) throw new SceneValueException(aat + ".speed", $"a speed limit is 0 (none) or above, not {F(anchor.speed)}");
                if (_places.Exists(pl => pl.Name == anchor.name)) throw new SceneValueException(aat + ".name", $"the anchor '{anchor.name}' is named twice");
                _places.Add(new TrackPlace(anchor.name, StationAt(pieceStart + anchor.at), anchor.speed));
            }

            var end = _segments[^1];
            var last = end.At(end.Length);
            x = last.Position.X; y = last.Position.Y; z = last.Position.Z;
            // the heading carries on exactly, not through a float
            yaw = end.EndYaw;
            distance = end.End;
            width = end.EndWidth;

            // a kicker before a gap: how fast to take it, from where the far side is
            if (gapNext && next is { bridged: false }) JumpLimit(end, next, i + 1, p.speed == null);
        }
        var final = _segments[^1];
        final.EndsRoad = true;
        _places.Insert(0, new TrackPlace("start", _segments[0].First, 0));
        _places.Insert(1, new TrackPlace("end", final.Last, 0));

        TrackSegment Add(int piece, string name, TrackSurface surface, double length, double curvature, double rise, double blendIn, double blendOut,
            double bank, TrackSegment.WidthShape shape, double w0, double w1, double taper)
        {
            var seg = new TrackSegment(piece, name, surface, distance, length, x, y, z, yaw, curvature, rise, blendIn, blendOut, bank, shape, w0, w1, taper);
            seg.Sample();
            _segments.Add(seg);
            var end = seg.At(length);
            x = end.Position.X; y = end.Position.Y; z = end.Position.Z;
            yaw = seg.EndYaw;
            distance = seg.End;
            return seg;
        }
    }

    // the slowest take-off that clears the gap and lands three metres into the far side, and a margin
    private static void JumpLimit(TrackSegment kicker, TrackPiece gap, int gapIndex, bool setLimit)
    {
        var lip = kicker.Last;
        double reach = gap.gap!.Value + 3;
        double drop = gap.drop;
        double angle = lip.Pitch;
        double lift = reach * Math.Tan(angle) + drop;
        if (lift <= 0) throw new SceneValueException($"pieces[{gapIndex}].gap", "the far side is out of reach: too high for what comes before the gap");
        double v = Math.Sqrt(9.81 * reach * reach / (2 * Math.Cos(angle) * Math.Cos(angle) * lift));
        kicker.JumpSpeed = (float)(v * 3.6);
        if (setLimit) kicker.Speed = RoundUp(v * 3.6 * 1.3);
    }

    private static float RoundDown(double kmh) => (float)Math.Max(5, Math.Floor(kmh / 5) * 5);
    private static float RoundUp(double kmh) => (float)(Math.Ceiling(kmh / 5) * 5);

    /// <summary>The place at a distance from the start; over a gap, on the straight line across it.</summary>
    public TrackStation StationAt(double distance)
    {
        distance = Math.Clamp(distance, 0, Length);
        for (int i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
            if (distance <= s.End + 1e-9) return distance >= s.Start ? s.At(distance - s.Start) : Across(_segments[i - 1], s, distance);
        }
        return _segments[^1].Last;
    }

    private static TrackStation Across(TrackSegment from, TrackSegment to, double distance)
    {
        var a = from.Last;
        var b = to.First;
        float f = (float)((distance - from.End) / (to.Start - from.End));
        return new TrackStation(distance, Vector3.Lerp(a.Position, b.Position, f), b.Yaw, 0, 0, b.Width);
    }

    public TrackPlace Place(string name)
    {
        foreach (var p in _places)
            if (p.Name == name) return p;
        throw new KeyNotFoundException($"no anchor '{name}' on this track");
    }

    /// <summary>
    /// The autopilot's line: every station of the road (gaps crossed straight), <paramref name="height"/>
    /// above the centre of the road, with the limit of the stretch each point starts, and the anchors' limits.
    /// </summary>
    public (Vector3[] Points, float[] Limits) Line(float height = 0.5f)
    {
        var (points, limits, _) = LineWithPaces(height);
        return (points, limits);
    }

    /// <summary>
    /// The line of <see cref="Line"/> with, for each point, the pace of the stretch it starts: the
    /// speed a piece gives, which the autopilot keeps even above its target; 0 where none is given.
    /// </summary>
    public (Vector3[] Points, float[] Limits, float[] Paces) LineWithPaces(float height = 0.5f)
    {
        var points = new List<Vector3>();
        var limits = new List<float>();
        var paces = new List<float>();
        var stops = new List<TrackPlace>();
        foreach (var p in _places) if (p.Speed > 0) stops.Add(p);
        stops.Sort((a, b) => a.Station.Distance.CompareTo(b.Station.Distance));
        bool lanes = false;
        foreach (var seg in _segments) lanes |= seg.Lane != 0;
        Vector3 OnLine(TrackStation st)
        {
            double lane = lanes ? LaneAt(st.Distance) : 0;
            return (lane == 0 ? st.Position : st.Across((float)lane)) + Vector3.UnitY * height;
        }
        int nextStop = 0;
        var along = new List<TrackStation>();
        for (int si = 0; si < _segments.Count; si++)
        {
            var seg = _segments[si];
            bool lastOfRoad = si + 1 == _segments.Count || _segments[si + 1].StartsRoad;
            StationsOnLine(si, lastOfRoad, lanes, along);
            foreach (var st in along)
            {
                float limit = seg.Speed;
                while (nextStop < stops.Count && stops[nextStop].Station.Distance < st.Distance + 0.01)
                {
                    var stop = stops[nextStop++];
                    // a limit where the line has a point already goes on that point
                    if (stop.Station.Distance > st.Distance - 0.01) { limit = Min(stop.Speed, limit); continue; }
                    points.Add(OnLine(stop.Station));
                    limits.Add(Min(stop.Speed, seg.Speed));
                    paces.Add(MathF.Min(seg.Pace, stop.Speed));
                }
                points.Add(OnLine(st));
                limits.Add(limit);
                paces.Add(MathF.Min(seg.Pace, limit > 0 ? limit : float.MaxValue));
            }
        }
        while (nextStop < stops.Count)
        {
            var stop = stops[nextStop++];
            points.Add(OnLine(stop.Station));
            limits.Add(stop.Speed);
            paces.Add(0f);
        }
        return (points.ToArray(), limits.ToArray(), paces.ToArray());
    }

    // a segment's stations (its last one only where the road ends) with none closer than a few
    // centimetres to the one before, which would make a kink out of rounding; where the line moves
    // across to another lane, a point every two metres so that it bends smoothly
    private void StationsOnLine(int si, bool withLast, bool lanes, List<TrackStation> into)
    {
        into.Clear();
        var seg = _segments[si];
        var stations = seg.Stations;
        int count = withLast ? stations.Count : stations.Count - 1;
        for (int k = 0; k < count; k++) into.Add(stations[k]);
        if (lanes)
        {
            double end = withLast ? seg.End + 1e-9 : seg.End - 1e-6;
            foreach (var (from, _) in LaneMoves())
            {
                for (double x = from; x <= from + LaneBlend + 1e-9; x += 2)
                    if (x >= seg.Start && x < end && !Near(into, x, 0.5)) into.Add(seg.At(x - seg.Start));
            }

            into.Sort((p, q) => p.Distance.CompareTo(q.Distance));
        }
        for (int k = into.Count - 1; k > 0; k--)
        {
            if (into[k].Distance - into[k - 1].Distance >= MinLineStep) continue;
            // keep the road's last point, drop the other
            into.RemoveAt(withLast && k == into.Count - 1 ? k - 1 : k);
        }
    }

    /// <summary>Metres between the line's points at least.</summary>
    private const double MinLineStep = 0.3;

    private static bool Near(List<TrackStation> stations, double distance, double within)
    {
        foreach (var s in stations) if (Math.Abs(s.Distance - distance) < within) return true;
        return false;
    }

    // where the line moves across from one lane to the next: from the distance given, over LaneBlend metres
    private IEnumerable<(double From, double By)> LaneMoves()
    {
        for (int j = 1; j < _segments.Count; j++)
        {
            float before = _segments[j - 1].Lane, after = _segments[j].Lane;
            if (before == after) continue;
            double joint = _segments[j].Start;
            double from = before == 0 ? joint - LaneBlend : after == 0 ? joint : joint - LaneBlend / 2;
            yield return (from, after - before);
        }
    }

    // the first piece's lane and every move across since, each eased in and out (half a cosine)
    private double LaneAt(double distance)
    {
        double lane = _segments[0].Lane;
        foreach (var (from, by) in LaneMoves())
        {
            double t = (distance - from) / LaneBlend;
            lane += t <= 0 ? 0 : t >= 1 ? by : by * (1 - Math.Cos(Math.PI * t)) / 2;
        }
        return lane;
    }

    private static float Min(float a, float b) => a == 0 ? b : b == 0 ? a : MathF.Min(a, b);

    private static (string Kind, double Length) Kind(TrackPiece p, string at)
    {
        string? kind = null;
        double length = 0;
        void Take(string k, float? v)
        {
            if (v == null) return;
            if (kind != null) throw new SceneValueException(at, $"a piece is one thing, not both a {kind} and a {k}");
            kind = k;
            length = v.Value;
        }
        Take("straight", p.straight);
        Take("bend", p.bend);
        Take("ramp", p.ramp);
        Take("gap", p.gap);
        Take("tabletop", p.tabletop);
        Take("narrow", p.narrow);
        if (kind == null) throw new SceneValueException(at, "a piece needs its kind: straight, bend, ramp, gap, tabletop or narrow");
        if (kind != "bend" && !(length > 0 && length <= 100000))
            throw new SceneValueException($"{at}.{kind}", $"a {kind}'s length must be above 0 m, not {F(length)}");
        if (kind == "bend" && !double.IsFinite(length)) throw new SceneValueException(at + ".bend", "not a usable angle");
        return (kind, length);
    }

    private static (bool Left, bool Right) ParseRails(string rails, string field) => rails switch
    {
        "both" => (true, true),
        "left" => (true, false),
        "right" => (false, true),
        "none" or "outside" or "inside" => (false, false),
        _ => throw new SceneValueException(field, $"rails are both, left, right, outside, inside or none, not '{rails}'"),
    };

    private static void CheckWidth(double w, string field)
    {
        if (!(w > 1 && w <= 100)) throw new SceneValueException(field, $"a width must be above 1 m and at most 100 m, not {F(w)}");
    }

    private static void CheckRise(double rise, double length, string field)
    {
        if (!double.IsFinite(rise) || Math.Abs(rise) > length * 1.2)
            throw new SceneValueException(field, $"a rise of {F(rise)} m over {F(length)} m is steeper than a road can be");
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
