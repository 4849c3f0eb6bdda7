using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using CsCheck;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Tests.Support;

/// <summary>
/// Save files and preference files as a damaged disk, an editor or an attacker might leave them,
/// and the rule every reader must keep: refuse with our own error and change nothing, or read
/// values that write back the same. Shared by the fuzz test and <c>bench -- fuzz</c>.
/// </summary>
public static class HostileFiles
{
    public enum Outcome
    {
        Accepted,
        Rejected,
    }

    /// <summary>What one run found.</summary>
    public sealed record Result(long Cases, long Accepted, long Rejected, long Crashes, TimeSpan Elapsed, IReadOnlyList<string> FirstCrashes);

    /// <summary>A broken rule, with the case that broke it.</summary>
    public sealed class RuleBroken(string message) : Exception(message);

    // A single read may allocate this much at most: a reader that trusts a length in the file
    // would ask for far more.
    private const long MaxAllocationPerRead = 256 * 1024;

    // ---- save files ----

    private static readonly Gen<byte[]> GenuineSaves =
        Gen.Select(Gen.Int.Array[26], Gen.Bool.Array[5], LibraryNames, (ints, bools, library) => Renamed(SaveFileFormat.Write(Player(ints, bools)), library));

    private static Gen<string?> LibraryNames => Gen.Frequency(
        (4, Gen.Const((string?)null)),
        (1, Gen.String[Gen.Char[char.MinValue, char.MaxValue], 0, 200].Select(s => (string?)s)),
        (1, Gen.String[1, 300].Select(s => (string?)s)));

    /// <summary>Genuine saves with up to four byte-level faults; now and then plain noise.</summary>
    public static readonly Gen<byte[]> SaveFiles = Gen.Frequency(
        (1, Gen.Byte.Array[0, 600]),
        (19, Gen.Select(GenuineSaves, Faults, Apply)));

    /// <summary>
    /// The reader's rule: any input is refused with <see cref="SaveFileException"/>, or read into
    /// values whose message is the input itself apart from the library name and record ids.
    /// </summary>
    public static Outcome CheckSave(byte[] input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        playerData d;
        try
        {
            d = SaveFileFormat.Read(input);
        }
        catch (SaveFileException)
        {
            CheckAllocation(before, input);
            return Outcome.Rejected;
        }
        CheckAllocation(before, input);
        var canonical = Canonical(input);
        if (!SaveFileFormat.Write(d).AsSpan().SequenceEqual(canonical))
            throw new RuleBroken("an accepted save doesn't write back to the same bytes: " + Hex(input));
        return Outcome.Accepted;
    }

    /// <summary>
    /// The same through the file on disk: the save slot loads what the reader accepts, refuses
    /// the rest with <see cref="SaveFileException"/>, and never touches the file or adds one.
    /// </summary>
    public static Outcome CheckSaveFile(byte[] input, string folder)
    {
        Clear(folder);
        var path = Path.Combine(folder, data_utility.SaveFileName);
        File.WriteAllBytes(path, input);
        var expected = CheckSave(input);
        var slot = new SaveSlot(path, new DebugLog(null, false));
        Outcome found;
        try
        {
            var d = slot.Load() ?? throw new RuleBroken("a save file that is there loaded as missing: " + Hex(input));
            if (!SaveFileFormat.Write(d).AsSpan().SequenceEqual(SaveFileFormat.Write(SaveFileFormat.Read(input))))
                throw new RuleBroken("the slot loaded other values than the reader: " + Hex(input));
            found = Outcome.Accepted;
        }
        catch (SaveFileException)
        {
            found = Outcome.Rejected;
        }
        if (found != expected) throw new RuleBroken($"the slot {found} what the reader {expected}: " + Hex(input));
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(input)) throw new RuleBroken("loading changed the save file: " + Hex(input));
        if (Directory.GetFileSystemEntries(folder).Length != 1) throw new RuleBroken("loading left another file behind: " + Hex(input));
        return found;
    }

    // ---- preference files ----

    // entries as the store writes them, their values now and then at the edge of what a kind holds
    private static readonly Gen<byte[]> GenuinePreferences =
        Gen.Select(PreferenceKeys, Gen.Int[0, 2], Gen.Int, Gen.Float, Gen.String[Gen.Char['\u0020', '\uD7FF'], 0, 30], Gen.Int[0, 15])
            .Array[0, 8]
            .Select(Json);

    private static readonly string[] EdgeInts = ["2147483647", "-2147483648", "2147483648", "-2147483649", "1.5", "1e3", "-0", "00"];
    private static readonly string[] EdgeFloats = ["1e39", "-1e39", "3.4028236e38", "1e400", "-1e400", "1e-50", "-0", "0.1", "16777217"];
    private static readonly string[] EdgeStrings = ["\"\\uD800\"", "\"\\uDC00x\"", "\"\\u0000\"", "\"\\ud83d\\ude00\"", "\"\"", "1"];

    private static Gen<string> PreferenceKeys => Gen.Frequency(
        (3, Gen.OneOf(Gen.Const("LevelPlayed"), Gen.Const("SFX"), Gen.Const("BackgroundSound"), Gen.Const("GameOpenCounter"), Gen.Const("PPStr"), Gen.Const("LevelFailCount"))),
        (1, Gen.String[Gen.Char['\u0020', '\uD7FF'], 0, 12]));

    /// <summary>Genuine preference files with up to four faults, textual or byte-level; now and then plain noise.</summary>
    public static readonly Gen<byte[]> PreferenceFiles = Gen.Frequency(
        (1, Gen.Byte.Array[0, 400]),
        (19, Gen.Select(GenuinePreferences, Faults, Apply)));

    /// <summary>
    /// The store's rule: a file is either set aside whole as *.corrupt with the store empty, or
    /// read, left as it was, and its values saved and read back unchanged.
    /// </summary>
    public static Outcome CheckPreferencesFile(byte[] input, string folder)
    {
        Clear(folder);
        var path = Path.Combine(folder, Preferences.FileName);
        var aside = path + ".corrupt";
        File.WriteAllBytes(path, input);
        var log = new DebugLog(null, false);
        var p = new Preferences(path, log, static () => 0);
        if (File.Exists(aside))
        {
            if (!File.ReadAllBytes(aside).AsSpan().SequenceEqual(input)) throw new RuleBroken("the file set aside isn't the file read: " + Hex(input));
            if (File.Exists(path) || p.ToString() != "") throw new RuleBroken("a refused file left values or a file: " + Hex(input));
            return Outcome.Rejected;
        }
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(input)) throw new RuleBroken("loading changed the file: " + Hex(input));
        p.Save();
        if (p.FailedSaves != 0) throw new RuleBroken("values read from a file couldn't be saved: " + Hex(input));
        var written = File.ReadAllBytes(path);
        var q = new Preferences(path, log, static () => 0);
        if (File.Exists(aside) || q.ToString() != p.ToString()) throw new RuleBroken($"saved values didn't read back ({p} / {q}): " + Hex(input));
        q.Save();
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(written)) throw new RuleBroken("saving the same values wrote other bytes: " + Hex(input));
        return Outcome.Accepted;
    }

    // ---- the run ----

    /// <summary>
    /// Checks <paramref name="cases"/> inputs on <paramref name="threads"/> threads, each from
    /// its own stream of <paramref name="seed"/>, so a run is the same every time. Every
    /// exception of a check is a crash; the first few are kept with their inputs.
    /// </summary>
    public static Result Run(Gen<byte[]> gen, Func<byte[], string, Outcome> check, long cases, ulong seed, int threads = 1)
    {
        var root = Path.Combine(Path.GetTempPath(), "zorvanta-fuzz", Guid.NewGuid().ToString("N"));
        long accepted = 0, rejected = 0, crashes = 0;
        var firstCrashes = new List<string>();
        var clock = Stopwatch.StartNew();
        try
        {
            var workers = new Thread[threads];
            for (int t = 0; t < threads; t++)
            {
                int stream = t;
                long share = cases / threads + (t < cases % threads ? 1 : 0);
                workers[t] = new Thread(() =>
                {
                    var folder = Path.Combine(root, stream.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Directory.CreateDirectory(folder);
                    var pcg = new PCG((uint)stream + 1, seed);
                    long a = 0, r = 0;
                    for (long i = 0; i < share; i++)
                    {
                        var input = gen.Generate(pcg, null, out _);
                        try
                        {
                            if (check(input, folder) == Outcome.Accepted) a++;
                            else r++;
                        }
                        catch (Exception e)
                        {
                            Interlocked.Increment(ref crashes);
                            lock (firstCrashes)
                            {
                                if (firstCrashes.Count < 3)
                                    firstCrashes.Add($"case {i} of stream {stream + 1}, seed {seed}: {e.GetType().Name}: {e.Message}\n  input {Hex(input)}");
                            }
                        }
                    }
                    Interlocked.Add(ref accepted, a);
                    Interlocked.Add(ref rejected, r);
                }, maxStackSize: 1 << 20);
                workers[t].Start();
            }
            foreach (var w in workers) w.Join();
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        return new Result(cases, accepted, rejected, crashes, clock.Elapsed, firstCrashes);
    }

    // ---- building and breaking inputs ----

    private static playerData Player(int[] i, bool[] b) => new()
    {
        rC_U = i[0], yC_U = i[1], gC_U = i[2], bC_U = i[3], hGy_U = i[4], hGr_U = i[5], goC_U = i[6], wtC_U = i[7],
        rCN_U = i[8], oC_U = i[9], bCN_U = i[10], c_car = i[11], t_C = i[12],
        l1 = i[13], l2 = i[14], l3 = i[15], l4 = i[16], l5 = i[17], l6 = i[18], l7 = i[19], l8 = i[20], l9 = i[21], l10 = i[22],
        sou = i[23], mus = i[24], qs = i[25],
        rad = b[0], res = b[1], rep = b[2], pal = b[3], pacs = b[4],
    };

    // The library record starts at 17: type, id, then the length-prefixed name.
    private const int LibraryNameAt = 22;

    private static byte[] Renamed(byte[] message, string? library)
    {
        if (library == null) return message;
        var (_, end) = LibraryNameSpan(message);
        return [.. message.AsSpan(0, LibraryNameAt), .. Prefixed(Encoding.UTF8.GetBytes(library)), .. message.AsSpan(end)];
        static byte[] Prefixed(byte[] s)
        {
            var prefix = new List<byte>();
            uint n = (uint)s.Length;
            do
            {
                byte b = (byte)(n & 0x7F);
                n >>= 7;
                prefix.Add(n != 0 ? (byte)(b | 0x80) : b);
            }
            while (n != 0);
            return [.. prefix, .. s];
        }
    }

    // where the library name's prefix starts (LibraryNameAt) and where the class record begins
    private static (int NameStart, int ClassStart) LibraryNameSpan(ReadOnlySpan<byte> message)
    {
        int at = LibraryNameAt;
        uint length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = message[at++];
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        return (at, at + (int)length);
    }

    // An accepted message with our library name and the ids our writer uses.
    private static byte[] Canonical(byte[] input)
    {
        var (_, classStart) = LibraryNameSpan(input);
        // an accepted header is ours but for the root id, and the library record but for its id and name
        var ours = SaveFileFormat.Write(new playerData());
        var (_, ourClassStart) = LibraryNameSpan(ours);
        var c = new byte[ourClassStart + (input.Length - classStart)];
        ours.AsSpan(0, ourClassStart).CopyTo(c);
        input.AsSpan(classStart).CopyTo(c.AsSpan(ourClassStart));
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(ourClassStart + 1), 1);   // object id
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(ourClassStart + 216), 2); // the class's library id
        return c;
    }

    private static readonly byte[][] NrbfTokens =
    [
        [0], [1], [2], [5], [11], [12], [0x7F], [0x80], [0xFF],
        [0xFF, 0xFF, 0xFF, 0x7F], [0, 0, 0, 0x80], [0xFF, 0xFF, 0xFF, 0xFF], [0xFF, 0xFF, 0xFF, 0xFF, 0x07],
        "playerData"u8.ToArray(), "t_C"u8.ToArray(),
    ];

    private static readonly byte[][] JsonTokens =
    [
        "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray(),
        "1e39"u8.ToArray(), "-1e39"u8.ToArray(), "1e400"u8.ToArray(), "3.4028236e38"u8.ToArray(), "-0"u8.ToArray(), "1e-50"u8.ToArray(),
        "99999999999"u8.ToArray(), "NaN"u8.ToArray(), "Infinity"u8.ToArray(), "null"u8.ToArray(), "true"u8.ToArray(),
        "\"int\""u8.ToArray(), "\"float\""u8.ToArray(), "\"string\""u8.ToArray(), "{\"int\": 1}"u8.ToArray(), "{\"float\": 1e39}"u8.ToArray(),
        "\\u0000"u8.ToArray(), "\\uD800"u8.ToArray(), "\\uDC00\\uD800"u8.ToArray(), [0xC3, 0x28], [0xEF, 0xBB, 0xBF], [0],
    ];

    // a fault: what to do, where (a fraction of the length), a second number, a byte
    private static Gen<(int Kind, uint Where, uint Other, byte Value)[]> Faults =>
        Gen.Select(Gen.Int[0, 7], Places, Gen.UInt, Gen.Byte).Array[0, 4];

    // the last bytes of a file are where truncation and trailing junk show: one place in five
    // counts from the end
    private const uint FromEnd = uint.MaxValue - 8;

    private static Gen<uint> Places => Gen.Frequency((4, Gen.UInt[0, FromEnd - 1]), (1, Gen.UInt[FromEnd, uint.MaxValue]));

    private static byte[] Apply(byte[] genuine, (int Kind, uint Where, uint Other, byte Value)[] faults) =>
        Apply(genuine, faults, genuine.Length > 0 && genuine[0] == (byte)'{' ? JsonTokens : NrbfTokens);

    private static byte[] Apply(byte[] genuine, (int Kind, uint Where, uint Other, byte Value)[] faults, byte[][] tokens)
    {
        var b = new List<byte>(genuine);
        foreach (var (kind, where, other, value) in faults)
        {
            int at = where >= FromEnd ? Math.Max(0, b.Count - (int)(uint.MaxValue - where)) : (int)(where % (uint)(b.Count + 1));
            int span = 1 + (int)(other % 16);
            switch (kind)
            {
                case 0 when at < b.Count: b[at] = value; break;
                case 1 when at < b.Count: b[at] ^= (byte)(1 << (value & 7)); break;
                case 2: b.Insert(at, value); break;
                case 3: b.RemoveRange(at, Math.Min(span, b.Count - at)); break;
                case 4: b.RemoveRange(at, b.Count - at); break;
                case 5: b.InsertRange(at, tokens[other % (uint)tokens.Length]); break;
                case 6 when at < b.Count:
                    var token = tokens[other % (uint)tokens.Length];
                    b.RemoveRange(at, Math.Min(token.Length, b.Count - at));
                    b.InsertRange(at, token);
                    break;
                case 7 when b.Count > 0:
                    int from = (int)(other % (uint)b.Count);
                    b.InsertRange(at, b.GetRange(from, Math.Min(span, b.Count - from)));
                    break;
            }
        }
        return [.. b];
    }

    private static byte[] Json((string Key, int Kind, int Int, float Float, string Text, int Edge)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, kind, i, f, text, edge) in entries)
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                // one entry in four takes an edge value, written as raw JSON text
                bool atEdge = edge < 4;
                switch (kind)
                {
                    case 0 when atEdge: Raw(w, "int", EdgeInts, i); break;
                    case 0: w.WriteNumber("int", i); break;
                    case 1 when atEdge: Raw(w, "float", EdgeFloats, i); break;
                    case 1: w.WriteNumber("float", f); break;
                    case 2 when atEdge: Raw(w, "string", EdgeStrings, i); break;
                    default: w.WriteString("string", text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void Raw(Utf8JsonWriter w, string kind, string[] values, int pick)
    {
        w.WritePropertyName(kind);
        w.WriteRawValue(values[(uint)pick % (uint)values.Length], skipInputValidation: true);
    }

    private static void CheckAllocation(long before, byte[] input)
    {
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        if (used > MaxAllocationPerRead) throw new RuleBroken($"one read allocated {used} bytes: " + Hex(input));
    }

    private static void Clear(string folder)
    {
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
    }

    private static string Hex(byte[] input) => input.Length <= 1024 ? Convert.ToHexString(input) : Convert.ToHexString(input, 0, 1024) + $"... ({input.Length} bytes)";
}
