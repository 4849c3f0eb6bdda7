using System.Numerics;

namespace Zorvanta.Game.Race;

/// <summary>
/// One run of a level, pose by pose: where the car was at the start of every physics step of the
/// race clock, and one last pose at the finish. Sample k is the pose after k steps, so a run of N
/// steps has N + 1 samples. Recording writes into arrays made up front: a step allocates nothing.
/// </summary>
public sealed class GhostRun
{
    /// <summary>Half an hour of steps; a longer run is kept no further and gets no ghost.</summary>
    public const int MaxSamples = 30 * 60 * 50 + 1;

    public const int MaxSplits = 64;

    private Vector3[] _positions;
    private Quaternion[] _rotations;
    private short[] _steer;      // hundredths of a degree, front wheels
    private uint[] _travel;      // four wheels' suspension travel, 2 mm a unit, one byte each
    private byte[] _flags;
    private readonly int[] _splitCheckpoint = new int[MaxSplits];
    private readonly int[] _splitSteps = new int[MaxSplits];

    /// <summary>The pose was jumped to (a respawn, a reposition): drawn there at once, not blended from the one before.</summary>
    public const byte Cut = 1;

    public GhostRun(string level, int vehicle, int capacity = 3 * 60 * 50)
    {
        Level = level;
        Vehicle = vehicle;
        capacity = Math.Clamp(capacity, 2, MaxSamples);
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
        _steer = new short[capacity];
        _travel = new uint[capacity];
        _flags = new byte[capacity];
    }

    public string Level { get; }

    /// <summary>The store slot of the car that drove it.</summary>
    public int Vehicle { get; set; }

    public int Count { get; private set; }

    /// <summary>Physics steps from the start to the finish.</summary>
    public int Steps => Math.Max(0, Count - 1);

    /// <summary>The time of the run in hundredths.</summary>
    public int Hundredths => RaceTime.StepsToHundredths(Steps);

    /// <summary>Ran past <see cref="MaxSamples"/>: kept no further.</summary>
    public bool Overflowed { get; private set; }

    public int SplitCount { get; private set; }

    public void Add(Vector3 position, Quaternion rotation, float steerDegrees, float travelFL, float travelFR, float travelRL, float travelRR, byte flags)
    {
        if (Count == _positions.Length && !Grow())
        {
            Overflowed = true;
            return;
        }
        int i = Count++;
        _positions[i] = position;
        _rotations[i] = rotation;
        _steer[i] = (short)Math.Clamp(MathF.Round(steerDegrees * 100f), short.MinValue, short.MaxValue);
        _travel[i] = Travel(travelFL) | Travel(travelFR) << 8 | Travel(travelRL) << 16 | Travel(travelRR) << 24;
        _flags[i] = flags;
    }

    // a long run doubles the arrays now and then; the common run never does
    private bool Grow()
    {
        if (_positions.Length >= MaxSamples) return false;
        int n = Math.Min(MaxSamples, _positions.Length * 2);
        Array.Resize(ref _positions, n);
        Array.Resize(ref _rotations, n);
        Array.Resize(ref _steer, n);
        Array.Resize(ref _travel, n);
        Array.Resize(ref _flags, n);
        return true;
    }

    private static uint Travel(float metres) => (uint)Math.Clamp(MathF.Round(metres * 500f), 0f, 255f);

    public Vector3 Position(int i) => _positions[i];
    public Quaternion Rotation(int i) => _rotations[i];
    public float SteerDegrees(int i) => _steer[i] / 100f;
    public float WheelTravel(int i, int wheel) => ((_travel[i] >> (8 * wheel)) & 0xFF) / 500f;
    public byte Flags(int i) => _flags[i];

    internal short RawSteer(int i) => _steer[i];
    internal uint RawTravel(int i) => _travel[i];

    internal void AddRaw(Vector3 position, Quaternion rotation, short steer, uint travel, byte flags)
    {
        if (Count == _positions.Length && !Grow()) throw new InvalidOperationException("more samples than a ghost holds");
        int i = Count++;
        _positions[i] = position;
        _rotations[i] = rotation;
        _steer[i] = steer;
        _travel[i] = travel;
        _flags[i] = flags;
    }

    /// <summary>The step count at which the run passed a checkpoint (by its index in the level), or null.</summary>
    public int? SplitAt(int checkpoint)
    {
        for (int i = 0; i < SplitCount; i++)
            if (_splitCheckpoint[i] == checkpoint) return _splitSteps[i];
        return null;
    }

    /// <summary>The first pass of a checkpoint counts; later passes (after a respawn there) don't.</summary>
    public bool AddSplit(int checkpoint, int steps)
    {
        if (SplitCount == MaxSplits || SplitAt(checkpoint) != null) return false;
        _splitCheckpoint[SplitCount] = checkpoint;
        _splitSteps[SplitCount] = steps;
        SplitCount++;
        return true;
    }

    public (int Checkpoint, int Steps) Split(int i) => (_splitCheckpoint[i], _splitSteps[i]);

    /// <summary>
    /// The pose <paramref name="at"/> steps into the run, between the samples around it; before the
    /// start the first, past the end the last. A cut sample is jumped to, not blended into.
    /// </summary>
    public void PoseAt(double at, out Vector3 position, out Quaternion rotation, out int sample, out float blend)
    {
        if (Count == 0) throw new InvalidOperationException("an empty run has no pose");
        if (at <= 0 || Count == 1)
        {
            sample = 0;
            blend = 0f;
        }
        else if (at >= Count - 1)
        {
            sample = Count - 1;
            blend = 0f;
        }
        else
        {
            sample = (int)at;
            blend = (float)(at - sample);
            // the car was drawn at once where it was put back, and so is its ghost
            if ((_flags[sample + 1] & Cut) != 0 && blend > 0f) blend = 1f;
        }
        if (blend <= 0f || blend >= 1f)
        {
            if (blend >= 1f) sample++;
            blend = 0f;
            position = _positions[sample];
            rotation = _rotations[sample];
            return;
        }
        position = Vector3.Lerp(_positions[sample], _positions[sample + 1], blend);
        rotation = Quaternion.Slerp(_rotations[sample], _rotations[sample + 1], blend);
    }
}
