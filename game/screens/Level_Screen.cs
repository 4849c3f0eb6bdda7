using System.Collections;
using System.Numerics;
using Zorvanta.Game.Audio;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Game.Screens;

/// <summary>
/// The level selection panel of the menu: open and locked looks from the progress store, the
/// suggested level (the one after the last completed) enlarged, the choice of an open level for
/// the store to start, and the way on to the store through the loading panel.
/// </summary>
public class Level_Screen : Component
{
    public const string LevelPlayedKey = "LevelPlayed";
    public const string NoLevelPlayed = "Level0";

    private static readonly Vector3 Highlight = new(1.2f, 1.2f, 0f);
    private static readonly Vector3 Plain = new(1f, 1f, 0f);

    public static Level_Screen? instance;

    public SceneObject[] _levels = [];
    public SceneObject[] levelText = [];
    public SceneObject[] locked_level = [];
    public SceneObject loadingPanel = null!;
    public SceneObject? more_levels_text;
    public SceneObject NextButton = null!;

    /// <summary>The panel the keyboard and gamepad navigate; the suggested level and then Next take its focus.</summary>
    public FocusPanel? focusPanel;

    private string num = "";
    private int val;

    [ResetStatics]
    private static void ResetStatics() => instance = null;

    /// <summary>The number (1 to 10) of the level chosen last; 0 before any.</summary>
    public int ChosenLevel => val;

    protected override void OnStarted()
    {
        instance = this;
        Schedule(nameof(level_selected), 0.11f);
        var prefs = World.Preferences;
        if (!prefs.HasKey(LevelPlayedKey)) prefs.SetString(LevelPlayedKey, NoLevelPlayed);
        get_unlocked_levels();
    }

    public void get_unlocked_levels()
    {
        var store = data_utility.instance!;
        for (int n = 1; n <= 10; n++)
        {
            // only ever opens: a level whose flag went back to 0 keeps its open look
            if (LevelFlag(store, n) != 1) continue;
            locked_level[n - 1].SetActive(false);
            levelText[n - 1].SetActive(true);
        }

        int s;
        bool scroll;
        var played = World.Preferences.GetString(LevelPlayedKey);
        switch (played)
        {
            case "Level0": s = 0; scroll = false; break;
            case "Level1": s = 1; scroll = false; break;
            case "Level2" or "Level3" or "Level4" or "Level5" or "Level6" or "Level7" or "Level8" or "Level9":
                s = played[5] - '0';
                scroll = true;
                break;
            case "Level10": s = 0; scroll = true; break;
            default: return;
        }

        _levels[s].Transform.LocalScale = Highlight;
        locked_level[s].SetActive(false);
        levelText[s].SetActive(true);
        if (scroll) StartRoutine(ChangeScrollValue(0f));
        focusPanel?.Prefer(_levels[s].GetComponent<Selectable>());
    }

    public void Load_level(string level_name)
    {
        var store = data_utility.instance!;
        int? locked = level_name switch
        {
            "Level1" => store.level1,
            "Level2" => store.level2,
            "Level3" => store.level3,
            "Level4" => store.level4,
            "Level5" => store.level5,
            "Level6" => store.level6,
            "Level7" => store.level7,
            "Level8" => store.level8,
            "Level9" => store.level9,
            _ => null,
        };
        if (locked is { } flag && flag != 1)
        {
            foreach (var b in _levels) b.Transform.LocalScale = Plain;
            num = "";
            NextButton.SetActive(false);
            return;
        }

        foreach (char c in level_name)
            if (c is >= '0' and <= '9') num += c;
        if (num.Length > 0 && int.TryParse(num, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) val = n;
        foreach (var b in _levels) b.Transform.LocalScale = Plain;
        // a name with no button of its own highlights nothing
        if (val >= 1 && val <= _levels.Length) _levels[val - 1].Transform.LocalScale = Highlight;
        num = "";
        NextButton.SetActive(true);
        World.Log.Write("Num \t" + level_name);
        Store_Manager.selected_level = level_name;
        if (Game_Manager.isLoadingADShow) Game_Manager.isLoadingADShow = false;
        PlaySound.instance?.PlayButtonSound();
        focusPanel?.Prefer(NextButton.GetComponent<Selectable>());
    }

    public void Click_Next_button() => loadingPanel.SetActive(true);

    private void start_level() => World.LoadScene("Store");

    private void level_selected()
    {
        if (!Game_Manager.isLoadingADShow) return;
        World.Find(Game_Manager.next_level)?.SetActive(true);
    }

    private void hide_text() => more_levels_text?.SetActive(false);

    /// <summary>Buttons in the middle fifth of the screen grow toward 1.2, the others shrink toward 0.9.</summary>
    private void UpdatePlayerSizeInRectView()
    {
        float w = World.Screen.Width / 5f;
        float t = Math.Clamp(Time.FrameDeltaTime * 10f, 0f, 1f);
        foreach (var b in _levels)
        {
            float x = b.GetComponent<RectLayout>()?.ScreenRect.Center.X ?? b.Transform.Position.X;
            float c;
            if (x > 3 * w) c = 0.9f;
            else if (x > 2 * w && x < 3 * w) c = 1.2f;
            else if (x < 2 * w) c = 0.9f;
            else continue;
            var s = b.Transform.LocalScale;
            b.Transform.LocalScale = new Vector3(s.X + (c - s.X) * t, s.Y + (c - s.Y) * t, 0f);
        }
    }

    private IEnumerator ChangeScrollValue(float value)
    {
        yield return Wait.RealSeconds(0f);
        World.Log.Write("AYaaaa");
    }

    private static int LevelFlag(data_utility d, int n) => n switch
    {
        1 => d.level1,
        2 => d.level2,
        3 => d.level3,
        4 => d.level4,
        5 => d.level5,
        6 => d.level6,
        7 => d.level7,
        8 => d.level8,
        9 => d.level9,
        _ => d.level10,
    };
}
