using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Progress;

/// <summary>
/// The store of the player's progress: coins, owned vehicles, open levels and the settings.
/// The first one created is shared for the whole run; screens change its fields and save.
/// </summary>
public partial class data_utility : Component
{
    public const string SaveFileName = "DataFile.dat";

    public static data_utility? instance;

    public int redCar = 1;
    public int yellowCar;
    public int greenCar;
    public int blueCar;
    public int hammerGrey;
    public int hammerGreen;
    public int goldenCar;
    public int whiteCar;
    public int RedCarNew;
    public int OrangeCar;
    public int BlueCarNew;
    public int current_vehicle;
    public int total_cash;
    public int level1 = 1;
    public int level2;
    public int level3;
    public int level4;
    public int level5;
    public int level6;
    public int level7;
    public int level8;
    public int level9;
    public int level10;
    public int sound = 1;
    public int music = 1;
    public int quality_value = 1;
    public bool RewardedVideoLoaded;
    public string RewardType = "";
    public float delay = 7f;
    private double lastCheck;

    [ResetStatics]
    private static void ResetStatics() => instance = null;

    private SaveSlot? _slot;

    private SaveSlot Slot => _slot ??= new SaveSlot(Path.Combine(World.DataFolder, SaveFileName), World.Log);

    protected override void OnCreated()
    {
        if (instance == null) instance = this;
        else if (instance != this) World.Destroy(Object);
        World.KeepAcrossLoads(Object);
        level10 = 0;
        level2 = level3 = level4 = level5 = level6 = level7 = level8 = level9 = 0;
        sound = 1;
        music = 1;
        // a file that can't be read ends this step here, so the bad file isn't overwritten
        // with the creation values until the next real save
        load_file();
        save_data();
    }

    protected override void OnStarted()
    {
        RewardedVideoLoaded = false;
        RewardType = "";
    }

    protected override void OnFrame()
    {
        double now = Time.RealTimeSinceStartup;
        if (now < lastCheck) return;
        lastCheck = now + delay;
        UpdateRewardedStatus();
    }

    private void UpdateRewardedStatus()
    {
        try
        {
            RewardedVideoLoaded = Ads.AdsManagerUpdated.Instance!.IsRewardedVideoLoaded();
        }
        catch (Exception)
        {
            // the ad layer may be missing or failing; the flag keeps its last answer
        }
    }

    /// <summary>
    /// Reads the save file into the fields; the whole record is read before any field changes.
    /// An unreadable file gives way to its backup; with neither, the fields stay and it throws.
    /// </summary>
    public void load_file()
    {
        var d = Slot.Load();
        if (d == null)
        {
            World.Log.Write("file not found");
            return;
        }
        redCar = d.rC_U;
        yellowCar = d.yC_U;
        greenCar = d.gC_U;
        blueCar = d.bC_U;
        hammerGrey = d.hGy_U;
        hammerGreen = d.hGr_U;
        goldenCar = d.goC_U;
        whiteCar = d.wtC_U;
        RedCarNew = d.rCN_U;
        OrangeCar = d.oC_U;
        BlueCarNew = d.bCN_U;
        current_vehicle = d.c_car;
        total_cash = d.t_C;
        level1 = d.l1;
        level2 = d.l2;
        level3 = d.l3;
        level4 = d.l4;
        level5 = d.l5;
        level6 = d.l6;
        level7 = d.l7;
        level8 = d.l8;
        level9 = d.l9;
        level10 = d.l10;
        sound = d.sou;
        music = d.mus;
        quality_value = d.qs;
    }

    /// <summary>
    /// Writes every field to the save file; the old file stays whole until the new one is on disk
    /// and becomes the backup. A failed write throws and leaves the fields as they are.
    /// </summary>
    public void save_data()
    {
        var d = new playerData
        {
            rC_U = redCar,
            yC_U = yellowCar,
            gC_U = greenCar,
            bC_U = blueCar,
            hGy_U = hammerGrey,
            hGr_U = hammerGreen,
            goC_U = goldenCar,
            wtC_U = whiteCar,
            rCN_U = RedCarNew,
            oC_U = OrangeCar,
            bCN_U = BlueCarNew,
            c_car = current_vehicle,
            t_C = total_cash,
            l1 = level1,
            l2 = level2,
            l3 = level3,
            l4 = level4,
            l5 = level5,
            l6 = level6,
            l7 = level7,
            l8 = level8,
            l9 = level9,
            l10 = level10,
            sou = sound,
            mus = music,
            qs = quality_value,
        };
        Slot.Save(d);
    }

    /// <summary>Opens the level after a completed one, records it as the next level and saves.</summary>
    public void Unlock_Nextlevel(string? level_name)
    {
        switch (level_name)
        {
            case "Level1": level2 = 1; Level.Game_Manager.next_level = "Level2"; break;
            case "Level2": level3 = 1; Level.Game_Manager.next_level = "Level3"; break;
            case "Level3": level4 = 1; Level.Game_Manager.next_level = "Level4"; break;
            case "Level4": level5 = 1; Level.Game_Manager.next_level = "Level5"; break;
            case "Level5": level6 = 1; Level.Game_Manager.next_level = "Level6"; break;
            case "Level6": level7 = 1; Level.Game_Manager.next_level = "Level7"; break;
            case "Level7": level8 = 1; Level.Game_Manager.next_level = "Level8"; break;
            case "Level8": level9 = 1; Level.Game_Manager.next_level = "Level9"; break;
            case "Level9": level10 = 1; Level.Game_Manager.next_level = "Level10"; break;
        }
        instance?.save_data();
    }
}
