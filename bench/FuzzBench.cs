using Zorvanta.Tests.Support;

namespace Zorvanta.Bench;

/// <summary>
/// The fuzz test's damaged save and preference files, a million of each and more kinds of run:
/// every case must be refused with our own error or read back unchanged; a crash is any other end.
/// </summary>
public static class FuzzBench
{
    public static void Run(string[] args)
    {
        long cases = 1_000_000;
        ulong seed = (ulong)Environment.TickCount64;
        int threads = Math.Max(1, Environment.ProcessorCount / 2);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--cases": cases = long.Parse(args[i + 1]); break;
                case "--seed": seed = ulong.Parse(args[i + 1]); break;
                case "--threads": threads = int.Parse(args[i + 1]); break;
                default: throw new ArgumentException("fuzz takes --cases N, --seed N and --threads N");
            }
        }
        Console.WriteLine($"seed {seed}, {threads} threads");
        Report("fuzz_save_reader", HostileFiles.Run(HostileFiles.SaveFiles, (input, _) => HostileFiles.CheckSave(input), cases, seed, threads));
        // through the disk: fewer, since every case writes and reads files
        Report("fuzz_save_file", HostileFiles.Run(HostileFiles.SaveFiles, HostileFiles.CheckSaveFile, cases / 10, seed, threads));
        Report("fuzz_preferences", HostileFiles.Run(HostileFiles.PreferenceFiles, HostileFiles.CheckPreferencesFile, cases, seed, threads));
    }

    private static void Report(string name, HostileFiles.Result r)
    {
        Program.Figure(name + "_cases", r.Cases, "cases");
        Program.Figure(name + "_rate", r.Cases / r.Elapsed.TotalSeconds, "cases/s");
        Program.Figure(name + "_accepted", r.Accepted, "cases");
        Program.Figure(name + "_rejected", r.Rejected, "cases");
        Program.Figure(name + "_crashes", r.Crashes, "cases");
        foreach (var crash in r.FirstCrashes) Console.WriteLine("  " + crash);
    }
}
