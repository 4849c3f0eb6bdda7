using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Engine;

[Collection(ConsoleCollection.Name)]
public class DebugLogTests
{
    // a disk with no room left: the real device where the machine has one
    private static Stream FullDisk() =>
        File.Exists("/dev/full") ? new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite) : new NoRoomStream();

    private sealed class NoRoomStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_full_disk_never_stops_the_log_it_goes_on_in_memory_and_on_the_console()
    {
        using var console = new ConsoleCapture();
        using var log = DebugLog.OnStream(FullDisk(), echoToStandardError: false);

        log.Write("Error in Game_Manager (frame) on 'Session': boom");
        log.Write("later");

        Assert.False(log.IsWritingFile);
        Assert.Equal("Error in Game_Manager (frame) on 'Session': boom", log.Lines[0]);
        Assert.Contains("can't be written", log.Lines[1]);
        Assert.Equal("later", log.Lines[^1]);
        Assert.Contains("boom", console.Text);
        Assert.Contains("later", console.Text);
    }

    [Fact]
    public void A_fixed_line_written_on_every_physics_step_allocates_nothing()
    {
        using var dir = new TempFolder();
        using var log = new DebugLog(dir.File(DebugLog.FileName), echoToStandardError: false);
        for (int i = 0; i < KeptWarmUp; i++) log.Write("coll");

        Assert.Equal(0, Allocations.Steady(_ =>
        {
            for (int i = 0; i < 200; i++) log.Write("coll");
        }));
        Assert.EndsWith("coll\ncoll\n", File.ReadAllText(dir.File(DebugLog.FileName)));
    }

    // past the lines kept in memory, so the queue no longer grows
    private const int KeptWarmUp = 2100;

    [Fact]
    public void The_last_runs_log_is_kept_and_the_file_stops_at_its_limit_except_for_a_fatal_error()
    {
        using var dir = new TempFolder();
        var path = dir.File(DebugLog.FileName);
        File.WriteAllText(path, "the last run\n");

        using (var console = new ConsoleCapture())
        using (var log = new DebugLog(path, echoToStandardError: false, maxFileBytes: 1000))
        {
            for (int i = 0; i < 200; i++) log.Write($"Preferences couldn't be saved, try {i}");
            log.WriteFatal("The game stopped on an error: boom");
            Assert.Contains("try 199", console.Text); // past the limit, the console still has them
            Assert.Contains(log.Lines, l => l.EndsWith("try 199", StringComparison.Ordinal));
        }

        Assert.Equal("the last run\n", File.ReadAllText(path + DebugLog.PreviousRunSuffix));
        var text = File.ReadAllText(path);
        Assert.StartsWith("Preferences couldn't be saved, try 0\n", text);
        Assert.InRange(text.Length, 900, 1200);
        Assert.Contains("limit of 1000 bytes", text);
        Assert.DoesNotContain("try 199", text);
        Assert.EndsWith("The game stopped on an error: boom\n", text);
    }

    [Fact]
    public void Whatever_is_called_debug_log_the_log_starts_on_a_fresh_file()
    {
        using var dir = new TempFolder();
        var pipe = dir.File("pipe.log");
        var folder = dir.File("folder.log");
        Directory.CreateDirectory(folder);
        bool pipes = Fifo.TryCreate(pipe);

        foreach (var path in pipes ? new[] { pipe, folder } : [folder])
        {
            // a pipe would hold the open until a reader came
            Fifo.MustNotBlock(pipes ? pipe : path, () =>
            {
                using var log = new DebugLog(path, echoToStandardError: false);
                log.Write("started");
                Assert.True(log.IsWritingFile, path);
            });
            Assert.Equal("started\n", File.ReadAllText(path));
        }
    }
}
