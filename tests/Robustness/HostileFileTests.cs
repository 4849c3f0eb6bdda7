using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Robustness;

/// <summary>
/// Thousands of damaged save and preference files, the same ones every run: each is refused
/// with our own error and nothing changed, or read into values that write back the same.
/// <c>bench -- fuzz</c> runs a million of them.
/// </summary>
public class HostileFileTests
{
    private const ulong Seed = 16;

    private static void AssertHeld(HostileFiles.Result r, long cases)
    {
        Assert.True(r.Crashes == 0, string.Join("\n", r.FirstCrashes));
        Assert.Equal(cases, r.Accepted + r.Rejected);
        // both ways through the reader are exercised, or the cases say little
        Assert.True(r.Accepted > cases / 50, $"only {r.Accepted} of {cases} accepted");
        Assert.True(r.Rejected > cases / 2, $"only {r.Rejected} of {cases} rejected");
    }

    [Fact]
    public void The_save_reader_refuses_or_reads_back_every_damaged_message()
    {
        const long cases = 20_000;
        AssertHeld(HostileFiles.Run(HostileFiles.SaveFiles, (input, _) => HostileFiles.CheckSave(input), cases, Seed), cases);
    }

    [Fact]
    public void Damaged_save_files_on_disk_are_refused_or_loaded_and_never_touched()
    {
        const long cases = 2_000;
        AssertHeld(HostileFiles.Run(HostileFiles.SaveFiles, HostileFiles.CheckSaveFile, cases, Seed), cases);
    }

    [Fact]
    public void Damaged_preference_files_are_set_aside_whole_or_read_and_saved_back_unchanged()
    {
        const long cases = 3_000;
        AssertHeld(HostileFiles.Run(HostileFiles.PreferenceFiles, HostileFiles.CheckPreferencesFile, cases, Seed), cases);
    }
}
