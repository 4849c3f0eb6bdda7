/*
 * Computes a float for any time from keys in rising time order. The constructor validates the keys
 * and copies them into its own array, and the search and divisions in Evaluate rely on the order
 * it enforces. Evaluate clamps outside the keys, bisects to the surrounding pair and blends by
 * Interpolation, with Tangent giving the slopes for Smooth.
 */
namespace Zorvanta.Platform.Animation;

/// <summary>A float over time through keyframes; before the first key and after the last it holds.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(IReadOnlyList<Keyframe> keys, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw new ArgumentException("a curve needs at least one key");
        _keys = new Keyframe[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)) throw new ArgumentException($"key {i} is not a finite number");
            // Strictly rising times keep every span above zero, which Evaluate and Tangent divide
            // by; two keys at the same time are refused.
            if (i > 0 && k.Time <= _keys[i - 1].Time) throw new ArgumentException($"key {i} at {k.Time} s does not come after the key before it");
            _keys[i] = k;
        }
        Interpolation = interpolation;
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public CurveInterpolation Interpolation { get; }

    /// <summary>Time of the last key.</summary>
    public float Duration => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int lo = 0, hi = keys.Length - 1;
        // Keeps keys[lo].Time <= time < keys[hi].Time. With keys at 0, 1, 2, 3 and time 1.5, lo
        // becomes 1, then hi becomes 2.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float u = (time - a.Time) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return a.Value;
            case CurveInterpolation.Smooth:
            {
                // Tangent is per second but u runs 0 to 1 over the span, hence the scaling.
                float m0 = Tangent(lo) * span, m1 = Tangent(hi) * span;
                float u2 = u * u, u3 = u2 * u;
                return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
            }
            default:
                return a.Value + (b.Value - a.Value) * u;
        }
    }

    // slope through the neighbours, flat at the ends
    private float Tangent(int i)
    {
        if (i == 0 || i == _keys.Length - 1) return 0f;
        var prev = _keys[i - 1];
        var next = _keys[i + 1];
        // For keys (0, 0), (1, 5), (4, 8) the middle slope is (8 - 0) / (4 - 0) = 2.
        return (next.Value - prev.Value) / (next.Time - prev.Time);
    }
}
