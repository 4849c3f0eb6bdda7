using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zorvanta.Game.Race;

/// <summary>
/// The ghost file of one level: a small binary file, little-endian.
/// <code>
/// "ZGHO"  u16 version  u16 0
/// u8 level name length, the name (ASCII)   u8 vehicle slot   u16 step in 1/10000 s
/// u32 samples   u8 splits, each u8 checkpoint + u32 steps
/// each sample: 3 x f32 position, 4 x i16 rotation (x, y, z, w over 32767), i16 steer (1/100 degree),
///              4 x u8 wheel travel (2 mm), u8 flags
/// u32 CRC-32 of everything before it
/// </code>
/// </summary>
public static class GhostFile
{
    public const int Version = 1;

    /// <summary>Far more than the longest run could need; a bigger file is not read at all.</summary>
    public const int MaxBytes = 4 << 20;

    private static ReadOnlySpan<byte> Magic => "ZGHO"u8;

    private const int SampleBytes = 12 + 8 + 2 + 4 + 1;
    private const int StepUnits = 10000;

    /// <summary>Level names are scene names; anything else never names a file.</summary>
    public static bool IsUsableLevelName(string level)
    {
        if (level.Length is 0 or > 32) return false;
        foreach (char c in level)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }

    public static byte[] Encode(GhostRun run)
    {
        if (!IsUsableLevelName(run.Level)) throw new ArgumentException($"'{run.Level}' can't name a ghost file", nameof(run));
        if (run.Count < 2) throw new ArgumentException("a ghost needs a start and a finish", nameof(run));
        for (int i = 0; i < run.SplitCount; i++)
            if (run.Split(i).Steps >= run.Count) throw new ArgumentException("a split past the run's finish", nameof(run));
        int length = 4 + 2 + 2 + 1 + run.Level.Length + 1 + 2 + 4 + 1 + 5 * run.SplitCount + SampleBytes * run.Count + 4;
        var bytes = new byte[length];
        var w = new Writer(bytes);
        w.Bytes(Magic);
        w.U16(Version);
        w.U16(0);
        w.U8(run.Level.Length);
        w.Bytes(Encoding.ASCII.GetBytes(run.Level));
        w.U8(Math.Clamp(run.Vehicle, 0, 255));
        w.U16((int)MathF.Round(Zorvanta.Platform.Engine.GameTime.FixedStep * StepUnits));
        w.U32((uint)run.Count);
        w.U8(run.SplitCount);
        for (int i = 0; i < run.SplitCount; i++)
        {
            var (checkpoint, steps) = run.Split(i);
            w.U8(checkpoint);
            w.U32((uint)steps);
        }
        for (int i = 0; i < run.Count; i++)
        {
            var p = run.Position(i);
            w.F32(p.X); w.F32(p.Y); w.F32(p.Z);
            var q = Quaternion.Normalize(run.Rotation(i));
            w.I16(Unit(q.X)); w.I16(Unit(q.Y)); w.I16(Unit(q.Z)); w.I16(Unit(q.W));
            w.I16(run.RawSteer(i));
            w.U32(run.RawTravel(i));
            w.U8(run.Flags(i));
        }
        w.U32(Crc32.Of(bytes.AsSpan(0, w.At)));
        return bytes;
    }

    private static short Unit(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);

    /// <summary>Reads a ghost of <paramref name="level"/>; anything short of a whole, matching file is refused.</summary>
    /// <exception cref="GhostFileException">The file can't be used, and why.</exception>
    public static GhostRun Decode(ReadOnlySpan<byte> bytes, string level)
    {
        if (bytes.Length < 4 + 2 + 2 || !bytes[..4].SequenceEqual(Magic)) throw new GhostFileException("is not a ghost file");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version < Version) throw new GhostFileException($"was written by an older version of the game (format {version})");
        if (version > Version) throw new GhostFileException($"was written by a newer version of the game (format {version})");

        // the layout first, so a cut file says so; then the checksum; then what the values mean
        var r = new Reader(bytes);
        r.Skip(8);
        var name = r.Bytes(r.U8());
        int vehicle = r.U8();
        int step = r.U16();
        uint count = r.U32();
        int splits = r.U8();
        var splitBytes = r.Bytes(5 * splits);
        long expected = r.At + (long)count * SampleBytes + 4;
        if (bytes.Length < expected) throw new GhostFileException("is cut short");
        if (bytes.Length > expected) throw new GhostFileException("has bytes past its end");
        if (Crc32.Of(bytes[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
            throw new GhostFileException("is damaged (its checksum does not match)");

        var levelName = Encoding.ASCII.GetString(name);
        if (!string.Equals(levelName, level, StringComparison.Ordinal)) throw new GhostFileException($"belongs to another level ('{levelName}')");
        if (step != (int)MathF.Round(Zorvanta.Platform.Engine.GameTime.FixedStep * StepUnits))
            throw new GhostFileException($"was recorded at another physics step ({step / (double)StepUnits} s)");
        if (count < 2 || count > GhostRun.MaxSamples) throw new GhostFileException($"holds {count} samples, which no run has");
        if (splits > GhostRun.MaxSplits) throw new GhostFileException($"holds {splits} splits, more than a level has");
        var run = new GhostRun(level, vehicle, (int)count);
        var s = new Reader(splitBytes);
        for (int i = 0; i < splits; i++)
        {
            int checkpoint = s.U8();
            uint steps = s.U32();
            if (steps >= count || !run.AddSplit(checkpoint, (int)steps)) throw new GhostFileException("holds a split that makes no sense");
        }
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(r.F32(), r.F32(), r.F32());
            var q = new Quaternion(r.I16(), r.I16(), r.I16(), r.I16());
            short steer = r.I16();
            uint travel = r.U32();
            byte flags = (byte)r.U8();
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || q.LengthSquared() < 1f)
                throw new GhostFileException($"holds an impossible pose at sample {i}");
            run.AddRaw(p, Quaternion.Normalize(q), steer, travel, flags);
        }
        return run;
    }

    private ref struct Writer(Span<byte> bytes)
    {
        private readonly Span<byte> _b = bytes;
        public int At;
        public void Bytes(ReadOnlySpan<byte> v) { v.CopyTo(_b[At..]); At += v.Length; }
        public void U8(int v) => _b[At++] = (byte)v;
        public void U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(_b[At..], (ushort)v); At += 2; }
        public void I16(short v) { BinaryPrimitives.WriteInt16LittleEndian(_b[At..], v); At += 2; }
        public void U32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(_b[At..], v); At += 4; }
        public void F32(float v) { BinaryPrimitives.WriteSingleLittleEndian(_b[At..], v); At += 4; }
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _b = bytes;
        private int _at;
        public readonly int At => _at;
        private void Need(int n)
        {
            if (_at + n > _b.Length) throw new GhostFileException("is cut short");
        }
        public void Skip(int n) { Need(n); _at += n; }
        public ReadOnlySpan<byte> Bytes(int n) { Need(n); var s = _b.Slice(_at, n); _at += n; return s; }
        public int U8() { Need(1); return _b[_at++]; }
        public int U16() { Need(2); int v = BinaryPrimitives.ReadUInt16LittleEndian(_b[_at..]); _at += 2; return v; }
        public short I16() { Need(2); short v = BinaryPrimitives.ReadInt16LittleEndian(_b[_at..]); _at += 2; return v; }
        public uint U32() { Need(4); uint v = BinaryPrimitives.ReadUInt32LittleEndian(_b[_at..]); _at += 4; return v; }
        public float F32() { Need(4); float v = BinaryPrimitives.ReadSingleLittleEndian(_b[_at..]); _at += 4; return v; }
    }
}
