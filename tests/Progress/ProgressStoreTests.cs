using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Progress;

[Collection(GameCollection.Name)]
public class ProgressStoreTests
{
    private const string StoreScene = """{"objects": [{"name": "Progress", "components": [{"type": "data_utility"}]}]}""";

    private static TestWorld Start(Action<string>? prepareData = null)
    {
        var t = TestWorld.WithScenes(new Dictionary<string, string> { ["Start"] = StoreScene, ["Next"] = StoreScene }, game: true);
        prepareData?.Invoke(t.DataFolder);
        t.World.LoadSceneNow("Start");
        return t;
    }

    private static string SavePath(TestWorld t) => Path.Combine(t.DataFolder, data_utility.SaveFileName);

    [Fact]
    public void The_first_run_logs_file_not_found_and_writes_the_starting_progress()
    {
        using var t = Start();
        Assert.Contains("file not found", t.World.Log.Lines);
        var d = SaveFileFormat.ReadFile(SavePath(t));
        Assert.Equal((1, 0, 0, 1, 0, 1, 1, 1), (d.rC_U, d.t_C, d.c_car, d.l1, d.l2, d.sou, d.mus, d.qs));
        Assert.Equal(0, d.yC_U + d.gC_U + d.bC_U + d.hGy_U + d.hGr_U + d.goC_U + d.wtC_U + d.rCN_U + d.oC_U + d.bCN_U);
        Assert.Equal(0, d.l2 + d.l3 + d.l4 + d.l5 + d.l6 + d.l7 + d.l8 + d.l9 + d.l10);
        Assert.False(d.rad || d.res || d.rep || d.pal || d.pacs);
        Assert.Equal(352 + 1 + SaveFileFormat.LibraryName.Length, new FileInfo(SavePath(t)).Length);
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_load_negative_values_included()
    {
        using var t = Start();
        var s = data_utility.instance!;
        var fields = typeof(data_utility).GetFields().Where(f => f.FieldType == typeof(int) && !f.IsStatic).ToArray();
        Assert.Equal(26, fields.Length);
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(s, i % 2 == 0 ? -1000 - i : int.MaxValue - i);
        s.save_data();
        foreach (var f in fields) f.SetValue(s, 12345);
        s.load_file();
        for (int i = 0; i < fields.Length; i++)
            Assert.Equal(i % 2 == 0 ? -1000 - i : int.MaxValue - i, (int)fields[i].GetValue(s)!);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("other class")]
    public void An_unreadable_save_file_changes_no_field_and_is_not_overwritten_at_start(string kind)
    {
        byte[] bad = [];
        using var t = Start(data =>
        {
            var good = SaveFileFormat.Write(new playerData { rC_U = 1, t_C = 5000, l1 = 1, l2 = 1 });
            bad = kind switch
            {
                "garbage" => "this is not a save file"u8.ToArray(),
                "truncated" => good[..100],
                _ => System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.Latin1.GetString(good).Replace("playerData", "PlayerDatb")).ToArray(),
            };
            File.WriteAllBytes(Path.Combine(data, data_utility.SaveFileName), bad);
        });
        var s = data_utility.instance!;
        // the creation step stopped at the failed read: creation values, bad file untouched
        Assert.Equal((0, 0, 1), (s.total_cash, s.level2, s.sound));
        Assert.Equal(bad, File.ReadAllBytes(SavePath(t)));
        Assert.Contains(t.World.Log.Lines, l => l.Contains("data_utility") && l.Contains("SaveFileException"));

        Assert.Contains(t.World.Log.Lines, l => l.StartsWith("DataFile.dat couldn't be read", StringComparison.Ordinal) && l.Contains("no backup"));

        s.total_cash = 77;
        Assert.Throws<SaveFileException>(() => s.load_file());
        Assert.Equal(77, s.total_cash);
        // the next real save replaces the bad file, which is kept beside it first
        s.save_data();
        Assert.Equal(bad, File.ReadAllBytes(SavePath(t) + ".corrupt"));
        Assert.Contains(t.World.Log.Lines, l => l.Contains("kept it as DataFile.dat.corrupt"));
        Assert.False(File.Exists(SavePath(t) + ".bak")); // a bad file is no backup
        s.load_file();
        Assert.Equal(77, s.total_cash);
    }

    [Fact]
    public void Each_save_keeps_the_one_before_as_a_backup_which_is_loaded_when_the_file_is_rejected()
    {
        string data = "";
        using (var first = Start())
        {
            var s = data_utility.instance!;
            s.total_cash = 100;
            s.level2 = 1;
            s.save_data();
            s.total_cash = 200;
            s.save_data();
            Assert.Equal(100, SaveFileFormat.ReadFile(SavePath(first) + ".bak").t_C);
            Assert.Equal(200, SaveFileFormat.ReadFile(SavePath(first)).t_C);
            // a torn or damaged file from outside the game
            var damaged = File.ReadAllBytes(SavePath(first))[..200];
            File.WriteAllBytes(SavePath(first), damaged);
            data = Path.Combine(Path.GetTempPath(), "zorvanta-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            foreach (var f in Directory.GetFiles(first.DataFolder)) File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
        }

        try
        {
            using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["Start"] = StoreScene }, dataFolder: data);
            t.World.LoadSceneNow("Start");
            var s = data_utility.instance!;
            Assert.Equal((100, 1), (s.total_cash, s.level2));
            Assert.Contains(t.World.Log.Lines, l => l.Contains("loaded the backup DataFile.dat.bak"));
            // the creation step saved the backup's progress; the damaged file is kept, not lost
            Assert.Equal(100, SaveFileFormat.ReadFile(SavePath(t)).t_C);
            Assert.Equal(200, File.ReadAllBytes(SavePath(t) + ".corrupt").Length);
            Assert.Equal(100, SaveFileFormat.ReadFile(SavePath(t) + ".bak").t_C);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("device")]
    public void A_save_file_that_is_not_a_regular_file_is_rejected_at_once_and_set_aside_at_the_next_save(string kind)
    {
        if (OperatingSystem.IsWindows() && kind != "folder") return;
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["Start"] = StoreScene });
        var path = SavePath(t);
        switch (kind)
        {
            case "pipe": Assert.True(Fifo.TryCreate(path)); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        Fifo.MustNotBlock(path, () => t.World.LoadSceneNow("Start"));
        var s = data_utility.instance!;
        Assert.Equal((0, 0, 1), (s.total_cash, s.level2, s.sound));
        Assert.Contains(t.World.Log.Lines, l => l.StartsWith("DataFile.dat couldn't be read (Save file", StringComparison.Ordinal)
            && l.Contains(kind == "folder" ? "is a folder" : "not a regular file"));

        s.total_cash = 5;
        s.save_data();
        Assert.Equal(5, SaveFileFormat.ReadFile(path).t_C);
        Assert.True(DataFiles.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_later_duplicate_reads_and_writes_the_file_but_the_shared_instance_keeps_its_unsaved_values()
    {
        using var t = Start();
        var shared = data_utility.instance!;
        shared.total_cash = 999;  // not saved
        t.World.LoadScene("Next");
        t.RunFrame();
        t.RunFrame();
        Assert.Same(shared, data_utility.instance);
        Assert.Equal(999, shared.total_cash);
        Assert.Single(t.World.FindComponents<data_utility>());
        Assert.Equal(0, SaveFileFormat.ReadFile(SavePath(t)).t_C);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_fields()
    {
        using var t = Start();
        var s = data_utility.instance!;
        s.total_cash = 10;
        s.save_data();
        var before = File.ReadAllBytes(SavePath(t));
        s.total_cash = 20;
        using (new UnwritableFolder(t.DataFolder))
            Assert.ThrowsAny<IOException>(() => s.save_data());
        Assert.Equal(before, File.ReadAllBytes(SavePath(t)));
        Assert.Equal(20, s.total_cash);
        Assert.DoesNotContain(Directory.GetFiles(t.DataFolder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Level1", "level2", "Level2")]
    [InlineData("Level5", "level6", "Level6")]
    [InlineData("Level9", "level10", "Level10")]
    [InlineData("Level10", null, null)]
    [InlineData("Level0", null, null)]
    [InlineData("level1", null, null)]
    [InlineData(null, null, null)]
    public void Unlock_Nextlevel_opens_the_following_level_and_always_saves(string? level, string? flag, string? next)
    {
        using var t = Start();
        var s = data_utility.instance!;
        Game_Manager.next_level = "before";
        File.Delete(SavePath(t));
        s.Unlock_Nextlevel(level);
        Assert.True(File.Exists(SavePath(t)));
        var opened = typeof(data_utility).GetFields().Where(f => f.Name.StartsWith("level") && (int)f.GetValue(s)! == 1).Select(f => f.Name).ToArray();
        Assert.Equal(flag == null ? ["level1"] : new[] { "level1", flag }.OrderBy(x => x).ToArray(), opened.OrderBy(x => x).ToArray());
        Assert.Equal(next ?? "before", Game_Manager.next_level);
    }
}
