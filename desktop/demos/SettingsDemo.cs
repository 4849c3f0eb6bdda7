using Zorvanta.Game.Level;
using Zorvanta.Game.Settings;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Desktop.Demos;

/// <summary>
/// "--settings TAB": opens the settings screen on a tab once the scene has settled (a level is
/// paused first, as a player would), for screenshots of each group.
/// </summary>
internal sealed class SettingsDemo : Component
{
    public SettingGroup Group;
    private int _frames;
    private bool _opened;

    public static void Start(World world, string tab)
    {
        var o = world.CreateObject("SettingsDemo");
        o.AddComponent<SettingsDemo>().Group = tab switch
        {
            "keys" => SettingGroup.Keys,
            "camera" => SettingGroup.Camera,
            "display" => SettingGroup.Display,
            "accessibility" => SettingGroup.Accessibility,
            _ => SettingGroup.Controls,
        };
    }

    protected override void OnFrame()
    {
        // long enough for a level to spawn its car and a menu to slide in
        _frames++;
        if (!_opened && _frames >= 90) Open();
        // the pause's interstitial would hide what the shot is for
        if (_opened && World.TryService<Platform.Ads.AdStandIn>() is { Showing: not null } ads) ads.Close();
        if (_frames > 400) World.Destroy(Object);
    }

    private void Open()
    {
        _opened = true;
        var screen = World.FindComponent<SettingsScreen>(includeInactive: true);
        if (screen == null)
        {
            World.Log.Write("--settings: this scene has no settings screen");
            return;
        }
        // the way a player comes: the level's pause panel, or the menu's settings
        if (Game_Manager.instance is { } level && !Game_Manager.isPause) level.onPauseClick();
        Game.Screens.Menu_Manager.instance?.setting();
        screen.Open();
        screen.ShowGroup(Group);
    }
}
