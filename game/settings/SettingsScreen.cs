using System.Numerics;
using Zorvanta.Game.Ads;
using Zorvanta.Game.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Settings;

/// <summary>
/// The settings screen: a tab for each group of <see cref="GameSettings"/>, a row for each setting
/// built from that table, "Reset to defaults" for the group shown and Back. Numbers and choices
/// step with the arrow buttons beside them, switches flip, and a key or gamepad button is bound by
/// pressing its button and then the new key (Escape cancels). It sits on a canvas of its own over
/// the panel that opened it, and hides that panel while it is open. On the camera tab it leaves
/// the lower half of the screen clear, so the chase camera behind it shows every change.
/// </summary>
public partial class SettingsScreen : Component
{
    private const float RowHeight = 36f, RowPitch = 42f, TitleBand = 62f, TabBand = 60f, FooterBand = 78f, HintBand = 34f;

    private static readonly Color WindowColour = Color.Parse("#141A26F7");
    private static readonly Color ButtonColour = Color.Parse("#2A3346");
    private static readonly Color ActiveColour = Color.Parse("#2D7FF9");
    private static readonly Color OnColour = Color.Parse("#27AE60");
    private static readonly Color OffColour = Color.Parse("#5B6478");
    private static readonly Color ListeningColour = Color.Parse("#E6A100");
    private static readonly Color Dimmed = Color.Parse("#00000099");
    private static readonly Color Caption = Color.Parse("#AEB7C8");

    private static readonly (SettingGroup Group, string Title)[] Tabs =
    [
        (SettingGroup.Controls, "Controls"), (SettingGroup.Keys, "Keys"), (SettingGroup.Camera, "Camera"),
        (SettingGroup.Display, "Display"), (SettingGroup.Accessibility, "Accessibility"),
    ];

    /// <summary>The panel this screen was opened from: hidden while it is open, shown again when it closes.</summary>
    public SceneObject? hideWhileOpen;

    /// <summary>A chase camera to switch on while the camera tab shows, where no level's camera is behind the screen (the menu).</summary>
    public VehicleCamera? previewCamera;

    public float windowWidth = 1040f;

    private PlayerSettings _settings = null!;
    private RectLayout _windowRect = null!;
    private Image _dim = null!;
    private FocusPanel _panel = null!;
    private readonly List<Button> _tabButtons = new();
    private readonly List<SceneObject> _pages = new();
    private readonly List<Row> _rows = new();
    private Button _reset = null!, _back = null!;
    private TextLabel _hint = null!;
    private int _shownVersion = -1;
    private int _page;
    private bool _rectBannerWasShown;

    /// <summary>The tab shown.</summary>
    public SettingGroup Group => Tabs[_page].Group;

    public bool IsOpen => Object.ActiveInHierarchy;

    /// <summary>A settings screen is open in this world: the panels under it leave the back key to it.</summary>
    public static bool IsOpenIn(World world) => world.TryService<PlayerSettings>()?.ScreenOpen == true;

    /// <summary>The rows of the tab shown, in order.</summary>
    public IEnumerable<Row> Rows
    {
        get
        {
            foreach (var r in _rows)
                if (r.Page == _page) yield return r;
        }
    }

    public void Open()
    {
        if (IsOpen) return;
        var ads = AdsManagerUpdated.Instance;
        // the rectangle banner would cover the screen's left half; it comes back on close
        _rectBannerWasShown = ads?.RectBannerShown == true;
        if (_rectBannerWasShown) ads!.HideRectBanner();
        hideWhileOpen?.SetActive(false);
        Object.SetActive(true);
        _settings.ScreenOpen = true;
        ShowPage(0);
        Click();
    }

    public void Close()
    {
        if (!IsOpen) return;
        StopListening();
        Preview(false);
        Object.SetActive(false);
        _settings.ScreenOpen = false;
        hideWhileOpen?.SetActive(true);
        if (_rectBannerWasShown) AdsManagerUpdated.Instance?.ShowRectBanner();
        _rectBannerWasShown = false;
        Click();
    }

    /// <summary>Shows the tab of a group.</summary>
    public void ShowGroup(SettingGroup group)
    {
        for (int i = 0; i < Tabs.Length; i++)
            if (Tabs[i].Group == group) ShowPage(i);
    }

    /// <summary>Puts the group shown back to its defaults.</summary>
    public void ResetGroup()
    {
        StopListening();
        _settings.ResetGroup(Group);
        _hint.text = Tabs[_page].Title + " are back to their defaults";
        Click();
    }

    protected override void OnCreated()
    {
        _settings = PlayerSettings.Of(World);
        _panel = GetComponent<FocusPanel>() ?? Object.AddComponent<FocusPanel>();
        Build();
    }

    protected override void OnFrame()
    {
        if (_listening is not null)
        {
            Listen();
        }
        else if (World.Input.BackKeyDown)
        {
            Close();
            return;
        }
        if (_shownVersion != _settings.Version) Refresh();
    }

    protected override void OnDisabled()
    {
        StopListening();
        // a scene load takes the screen away without a Close
        if (_settings != null) _settings.ScreenOpen = false;
    }

    private void ShowPage(int page)
    {
        StopListening();
        _page = page;
        for (int i = 0; i < _pages.Count; i++) _pages[i].SetActive(i == page);
        for (int i = 0; i < _tabButtons.Count; i++) _tabButtons[i].GetComponent<Image>()!.color = i == page ? ActiveColour : ButtonColour;
        int rows = 0;
        foreach (var r in _rows) if (r.Page == page) rows++;
        bool preview = Tabs[page].Group == SettingGroup.Camera;
        float height = TitleBand + TabBand + (page == KeysPage ? RowPitch : 0f) + rows * RowPitch + HintBand + FooterBand;
        _windowRect.size = new Vector2(windowWidth, height);
        // the camera tab sits at the top and lets the scene show: the chase camera behind it is the preview
        _windowRect.anchorMin = _windowRect.anchorMax = preview ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0.5f);
        _windowRect.pivot = preview ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0.5f);
        _windowRect.anchoredPosition = preview ? new Vector2(0f, -16f) : Vector2.Zero;
        _dim.Object.SetActive(!preview);
        Preview(preview);
        _hint.text = preview ? "The view behind this panel follows every change" : "";
        _panel.Prefer(_tabButtons[page]);
        Refresh();
    }

    private Vector3 _previewPosition;
    private Quaternion _previewRotation;
    private float _previewFieldOfView;

    // the menu's own camera follows the parked car as the chase camera would, and goes back after
    private void Preview(bool on)
    {
        var chase = previewCamera;
        if (chase == null || chase.IsEnabled == on) return;
        var lens = chase.GetComponent<Camera>();
        if (on)
        {
            _previewPosition = chase.Transform.LocalPosition;
            _previewRotation = chase.Transform.LocalRotation;
            _previewFieldOfView = lens?.fieldOfView ?? 60f;
            chase.IsEnabled = true;
            chase.Snap();
            return;
        }
        chase.IsEnabled = false;
        chase.Transform.LocalPosition = _previewPosition;
        chase.Transform.LocalRotation = _previewRotation;
        if (lens != null) lens.fieldOfView = _previewFieldOfView;
    }

    private int KeysPage
    {
        get
        {
            for (int i = 0; i < Tabs.Length; i++) if (Tabs[i].Group == SettingGroup.Keys) return i;
            return -1;
        }
    }

    private void Refresh()
    {
        _shownVersion = _settings.Version;
        foreach (var r in _rows) r.Show(this);
    }

    private static void Click() => PlaySound.instance?.PlayButtonSound();
}
