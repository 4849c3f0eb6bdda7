namespace Zorvanta.Platform.Audio;

/// <summary>A two-pole state-variable filter whose cutoff may move every sample (sweeps, whooshes).</summary>
internal struct StateVariableFilter
{
    private float _low;
    private float _band;

    public float Low => _low;
    public float Band => _band;
    public float High { get; private set; }

    /// <summary>Runs one sample; damping 2 is gentle, 0.1 rings.</summary>
    public void Process(float input, float cutoff, float damping, int sampleRate)
    {
        float f = 2f * MathF.Sin(MathF.PI * Math.Min(cutoff, sampleRate / 6f) / sampleRate);
        _low += f * _band;
        High = input - _low - damping * _band;
        _band += f * High;
    }
}
