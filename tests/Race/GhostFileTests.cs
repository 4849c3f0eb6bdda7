using System.Numerics;
using CsCheck;
using Zorvanta.Game.Race;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Race;

/// <summary>The ghost file: what goes in comes out, and a file that is not whole is refused, saying why.</summary>
public class GhostFileTests
{
    // a run along a curve with steering, suspension, a respawn's jump and three splits
    private static GhostRun Fixture(string level = "Level1", int samples = 240)
    {
        var run = new GhostRun(level, vehicle: 7, capacity: 16);
        for (int i = 0; i < samples; i++)
        {
            float a = i * 0.01f;
            var at = new Vector3(40f * MathF.Sin(a), 40f + 0.5f * MathF.Sin(i * 0.2f), 40f * (1 - MathF.Cos(a))) + (i >= 150 ? new Vector3(0, 0, -30) : Vector3.Zero);
            var turn = Quaternion.CreateFromYawPitchRoll(a, 0.05f * MathF.Sin(i * 0.3f), 0.02f);
            run.Add(at, turn, 20f * MathF.Sin(i * 0.1f), 0.05f, 0.1f, 0.15f, 0.2f, i == 150 ? GhostRun.Cut : (byte)0);
        }
        run.AddSplit(0, 60);
        run.AddSplit(2, 130);
        run.AddSplit(1, 200);
        return run;
    }

    [Fact]
    public void A_run_comes_back_from_its_file_as_it_went_in()
    {
        var run = Fixture();
        var back = GhostFile.Decode(GhostFile.Encode(run), "Level1");

        Assert.Equal((run.Level, run.Vehicle, run.Count, run.Hundredths), (back.Level, back.Vehicle, back.Count, back.Hundredths));
        for (int i = 0; i < run.Count; i++)
        {
            Assert.Equal(run.Position(i), back.Position(i));
            Assert.True(MathF.Abs(Quaternion.Dot(run.Rotation(i), back.Rotation(i))) > 0.99999f, $"rotation {i}");
            Assert.Equal(run.SteerDegrees(i), back.SteerDegrees(i), 0.01f);
            for (int w = 0; w < 4; w++) Assert.Equal(run.WheelTravel(i, w), back.WheelTravel(i, w), 0.002f);
            Assert.Equal(run.Flags(i), back.Flags(i));
        }
        Assert.Equal(3, back.SplitCount);
        Assert.Equal((60, 130, 200), (back.SplitAt(0), back.SplitAt(2), back.SplitAt(1)));
        Assert.Null(back.SplitAt(3));
    }

    public enum Damage { CutInTheHeader, CutInTheSamples, LastByteMissing, BitFlippedInASample, BitFlippedInTheCount, BitFlippedInTheChecksum, ByteAdded, OlderVersion, NewerVersion, OtherLevel, NotAGhost, Empty }

    [Theory]
    [InlineData(Damage.CutInTheHeader, "cut short")]
    [InlineData(Damage.CutInTheSamples, "cut short")]
    [InlineData(Damage.LastByteMissing, "cut short")]
    [InlineData(Damage.BitFlippedInASample, "checksum")]
    [InlineData(Damage.BitFlippedInTheCount, "cut short")]
    [InlineData(Damage.BitFlippedInTheChecksum, "checksum")]
    [InlineData(Damage.ByteAdded, "past its end")]
    [InlineData(Damage.OlderVersion, "older version")]
    [InlineData(Damage.NewerVersion, "newer version")]
    [InlineData(Damage.OtherLevel, "another level")]
    [InlineData(Damage.NotAGhost, "not a ghost file")]
    [InlineData(Damage.Empty, "not a ghost file")]
    public void A_file_that_is_not_whole_and_ours_is_refused_saying_why(Damage damage, string why)
    {
        var bytes = Damaged(GhostFile.Encode(Fixture()), damage);
        var e = Assert.Throws<GhostFileException>(() => GhostFile.Decode(bytes, "Level1"));
        Assert.Contains(why, e.Message);
    }

    private static byte[] Damaged(byte[] b, Damage damage)
    {
        const int header = 4 + 2 + 2 + 1 + 6 + 1 + 2 + 4;
        switch (damage)
        {
            case Damage.CutInTheHeader: return b[..12];
            case Damage.CutInTheSamples: return b[..(b.Length / 2)];
            case Damage.LastByteMissing: return b[..^1];
            case Damage.BitFlippedInASample: b[b.Length / 2] ^= 0x10; return b;
            case Damage.BitFlippedInTheCount: b[header - 2] ^= 0x01; return b;
            case Damage.BitFlippedInTheChecksum: b[^2] ^= 0x80; return b;
            case Damage.ByteAdded: return [.. b, 0];
            case Damage.OlderVersion: b[4] = 0; return b;
            case Damage.NewerVersion: b[4] = 2; return b;
            case Damage.OtherLevel: return GhostFile.Encode(Fixture("Level2"));
            case Damage.NotAGhost: return "{\"not\": \"a ghost\"}"u8.ToArray();
            default: return [];
        }
    }

    // a real file with up to three faults: a bit flipped, a byte set, the file cut, a byte put in
    private static readonly byte[] Genuine = GhostFile.Encode(Fixture());

    private static readonly Gen<byte[]> Hostile = Gen.Select(Gen.Int[0, 3], Gen.UInt, Gen.Byte).Array[0, 3].Select(faults =>
    {
        var b = new List<byte>(Genuine);
        foreach (var (kind, where, value) in faults)
        {
            int at = (int)(where % (uint)Math.Max(1, b.Count));
            switch (kind)
            {
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << (value % 8)); break;
                case 1: if (b.Count > 0) b[at] = value; break;
                case 2: b.RemoveRange(at, b.Count - at); break;
                default: b.Insert(at, value); break;
            }
        }
        return b.ToArray();
    });

    [Fact]
    public void Every_damaged_file_is_refused_with_our_own_error()
    {
        const long cases = 20_000;
        var r = HostileFiles.Run(Hostile, (input, _) =>
        {
            try
            {
                // only a file whose faults changed nothing may be read
                var run = GhostFile.Decode(input, "Level1");
                if (!input.AsSpan().SequenceEqual(Genuine)) throw new HostileFiles.RuleBroken($"a damaged file was read as a run of {run.Count} samples");
                return HostileFiles.Outcome.Accepted;
            }
            catch (GhostFileException)
            {
                return HostileFiles.Outcome.Rejected;
            }
        }, cases, seed: 19);
        Assert.True(r.Crashes == 0, string.Join("\n", r.FirstCrashes));
        Assert.True(r.Accepted > 0 && r.Rejected > cases / 2, $"{r.Accepted} accepted, {r.Rejected} refused");
    }

    [Fact]
    public void Only_a_scene_name_can_name_a_ghost_file()
    {
        Assert.True(GhostFile.IsUsableLevelName("Level10"));
        foreach (var bad in new[] { "", "../Level1", "Level 1", "a/b", "Level1.", new string('L', 33) })
            Assert.False(GhostFile.IsUsableLevelName(bad), bad);
        Assert.Throws<ArgumentException>(() => GhostFile.Encode(new GhostRun("../x", 0)));
    }

    [Theory]
    [InlineData(null, "Ghost of Level1: none yet")]
    [InlineData(Damage.CutInTheSamples, "Ghost of Level1 not used: ghosts/Level1.ghost is cut short")]
    [InlineData(Damage.BitFlippedInASample, "Ghost of Level1 not used: ghosts/Level1.ghost is damaged (its checksum does not match)")]
    [InlineData(Damage.OlderVersion, "Ghost of Level1 not used: ghosts/Level1.ghost was written by an older version of the game (format 0)")]
    [InlineData(Damage.Empty, "Ghost of Level1 not used: ghosts/Level1.ghost is empty or not a regular file")]
    public void A_missing_or_damaged_ghost_is_left_out_with_one_line_in_the_log(Damage? damage, string line)
    {
        using var t = TestWorld.WithScenes(game: false);
        var path = GhostStore.PathFor(t.World, "Level1");
        if (damage is { } d)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Damaged(GhostFile.Encode(Fixture()), d));
        }
        int before = t.World.Log.Lines.Count;

        Assert.Null(GhostStore.Load(t.World, "Level1"));
        Assert.Equal([line], t.World.Log.Lines.Skip(before));
    }

    [Fact]
    public void Saving_replaces_the_old_ghost_whole_and_leaves_no_temporary_file()
    {
        using var t = TestWorld.WithScenes(game: false);
        var path = GhostStore.PathFor(t.World, "Level1");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3]);

        Assert.True(GhostStore.Save(t.World, Fixture()));
        Assert.Equal(240, GhostStore.Load(t.World, "Level1")!.Count);
        Assert.Equal(["Level1.ghost"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
