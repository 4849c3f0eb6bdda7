using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Settings;

// The screen is built from the table of settings when it is first opened: one page per tab, one
// row per setting, so a new setting needs no scene edit.
public partial class SettingsScreen
{
    private const float LabelX = 44f, ControlRight = 40f, StepButton = 56f, ValueWidth = 230f, KeyButton = 190f, PadButton = 170f, Gap = 10f;

    /// <summary>One line of the screen: a setting and the buttons that change it.</summary>
    public sealed class Row
    {
        internal Row(int page, Setting setting) { Page = page; Setting = setting; }

        public int Page { get; }
        public Setting Setting { get; }

        /// <summary>What the row shows as the value (a number, On/Off, a choice); the key names for a binding.</summary>
        public TextLabel? Value { get; internal set; }

        /// <summary>Step down and up (numbers and choices); the switch itself; the two key slots and the gamepad slot of a binding.</summary>
        public List<Button> Buttons { get; } = new();

        internal List<TextLabel> SlotLabels { get; } = new();

        internal void Show(SettingsScreen screen)
        {
            var s = screen._settings;
            switch (Setting)
            {
                case SwitchSetting w:
                    bool on = s.Get(w);
                    Value!.text = on ? "On" : "Off";
                    Buttons[0].GetComponent<Image>()!.color = on ? OnColour : OffColour;
                    break;
                case BindingSetting b:
                    for (int slot = 0; slot < SlotLabels.Count; slot++)
                    {
                        bool listening = screen._listening is { } l && l.Action == b.Action && l.Slot == slot;
                        bool pad = slot == DrivingBindings.KeySlots;
                        SlotLabels[slot].text = listening ? (pad ? "Press a button" : "Press a key")
                            : pad ? InputNames.Of(s.Bindings.ButtonOf(b.Action)) : InputNames.Of(s.Bindings.KeyOf(b.Action, slot));
                        Buttons[slot].GetComponent<Image>()!.color = listening ? ListeningColour : ButtonColour;
                    }
                    break;
                default:
                    Value!.text = s.Display(Setting);
                    if (Setting is RangeSetting r)
                    {
                        float v = s.Get(r);
                        Buttons[0].interactable = v > r.Min;
                        Buttons[1].interactable = v < r.Max;
                    }
                    break;
            }
        }
    }

    private void Build()
    {
        var dim = Box("Dim", Object, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dimmed, null);
        _dim = dim.GetComponent<Image>()!;
        var window = Box("Window", Object, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(windowWidth, 600f), WindowColour, Sprite.Of(SpriteIcon.RoundedPanel));
        _windowRect = window.GetComponent<RectLayout>()!;
        // the screen's canvas is made for the whole design height: the window grows by itself where it has room
        window.AddComponent<InterfaceZoom>();
        Label(window, "Title", "Settings", 40f, true, TextAlignment.MiddleCenter, Color.White,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -TitleBand / 2f - 6f), new Vector2(0f, TitleBand));

        // tabs across the top
        float tabWidth = (windowWidth - 2 * LabelX - (Tabs.Length - 1) * Gap) / Tabs.Length;
        for (int i = 0; i < Tabs.Length; i++)
        {
            int page = i;
            var tab = MakeButton(window, "Tab " + Tabs[i].Title, Tabs[i].Title, new Vector2(0f, 1f),
                new Vector2(LabelX + tabWidth / 2f + i * (tabWidth + Gap), -TitleBand - TabBand / 2f), new Vector2(tabWidth, 48f), ButtonColour, 24f);
            tab.Clicked += () => { ShowPage(page); Click(); };
            _tabButtons.Add(tab);
        }

        for (int i = 0; i < Tabs.Length; i++)
        {
            var page = World.CreateObject("Page " + Tabs[i].Title, window);
            Stretch(page);
            float y = -TitleBand - TabBand - RowPitch / 2f;
            if (Tabs[i].Group == SettingGroup.Keys)
            {
                BindingHeader(page, y);
                y -= RowPitch;
            }
            foreach (var s in GameSettings.All)
            {
                if (s.Group != Tabs[i].Group || s.Label.Length == 0) continue;
                _rows.Add(BuildRow(page, i, s, y));
                y -= RowPitch;
            }
            _pages.Add(page);
        }

        _hint = Label(window, "Hint", "", 22f, false, TextAlignment.MiddleCenter, Caption,
            new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, FooterBand + HintBand / 2f), new Vector2(-2 * LabelX, HintBand));
        _reset = MakeButton(window, "Reset", "Reset to defaults", new Vector2(0.5f, 0f), new Vector2(-150f, FooterBand / 2f + 4f), new Vector2(280f, 56f), OffColour, 26f);
        _reset.Clicked += ResetGroup;
        _back = MakeButton(window, "Back", "Back", new Vector2(0.5f, 0f), new Vector2(150f, FooterBand / 2f + 4f), new Vector2(280f, 56f), ActiveColour, 26f);
        _back.Clicked += Close;
        _panel.defaults = [_tabButtons[0]];
    }

    private Row BuildRow(SceneObject page, int pageIndex, Setting s, float y)
    {
        var row = new Row(pageIndex, s);
        var o = World.CreateObject(s.Key, page);
        Stretch(o);
        bool binding = s is BindingSetting;
        float controls = binding ? 2 * KeyButton + PadButton + 2 * Gap : 2 * StepButton + ValueWidth + 2 * Gap;
        Label(o, "Label", s.Label, 26f, false, TextAlignment.MiddleLeft, Color.White,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2((LabelX - ControlRight - controls - Gap) / 2f, y), new Vector2(-LabelX - ControlRight - controls - Gap, RowHeight));
        float right = -ControlRight;
        switch (s)
        {
            case SwitchSetting w:
            {
                var b = MakeButton(o, "Switch", "", new Vector2(1f, 1f), new Vector2(right - controls / 2f, y), new Vector2(controls, RowHeight), OffColour, 24f);
                row.Value = b.Object.GetComponentInChildren<TextLabel>();
                b.Clicked += () => { _settings.Set(w, !_settings.Get(w)); Click(); };
                row.Buttons.Add(b);
                break;
            }
            case BindingSetting k:
            {
                float x = right - controls;
                for (int slot = 0; slot <= DrivingBindings.KeySlots; slot++)
                {
                    float width = slot == DrivingBindings.KeySlots ? PadButton : KeyButton;
                    int which = slot;
                    var b = MakeButton(o, slot == DrivingBindings.KeySlots ? "Pad" : "Key" + (slot + 1), "", new Vector2(1f, 1f),
                        new Vector2(x + width / 2f, y), new Vector2(width, RowHeight), ButtonColour, 22f);
                    b.Clicked += () => StartListening(k.Action, which, b);
                    row.Buttons.Add(b);
                    row.SlotLabels.Add(b.Object.GetComponentInChildren<TextLabel>()!);
                    x += width + Gap;
                }
                break;
            }
            default:
            {
                var less = MakeButton(o, "Less", "", new Vector2(1f, 1f), new Vector2(right - controls + StepButton / 2f, y), new Vector2(StepButton, RowHeight), ButtonColour, 22f);
                Icon(less.Object, SpriteIcon.ArrowLeft);
                var more = MakeButton(o, "More", "", new Vector2(1f, 1f), new Vector2(right - StepButton / 2f, y), new Vector2(StepButton, RowHeight), ButtonColour, 22f);
                Icon(more.Object, SpriteIcon.ArrowRight);
                row.Value = Label(o, "Value", "", 26f, true, TextAlignment.MiddleCenter, Color.White,
                    new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(right - StepButton - Gap - ValueWidth / 2f, y), new Vector2(ValueWidth, RowHeight));
                less.Clicked += () => { Change(s, -1); Click(); };
                more.Clicked += () => { Change(s, +1); Click(); };
                row.Buttons.Add(less);
                row.Buttons.Add(more);
                break;
            }
        }
        return row;
    }

    private void BindingHeader(SceneObject page, float y)
    {
        float x = -ControlRight - (2 * KeyButton + PadButton + 2 * Gap);
        string[] titles = ["Key", "Other key", "Gamepad"];
        for (int i = 0; i < titles.Length; i++)
        {
            float width = i == 2 ? PadButton : KeyButton;
            Label(page, "Heading " + titles[i], titles[i], 20f, true, TextAlignment.MiddleCenter, Caption,
                new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(x + width / 2f, y), new Vector2(width, RowHeight));
            x += width + Gap;
        }
    }

    // a number steps, a choice goes round
    private void Change(Setting s, int by)
    {
        switch (s)
        {
            case RangeSetting r: _settings.Step(r, by); break;
            case ChoiceSetting c: _settings.Set(c, ((_settings.Get(c) + by) % c.Options.Count + c.Options.Count) % c.Options.Count); break;
        }
    }

    private SceneObject Box(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color colour, Sprite? sprite)
    {
        var o = Placed(name, parent, anchorMin, anchorMax, position, size);
        var image = o.AddComponent<Image>();
        image.color = colour;
        image.sprite = sprite;
        return o;
    }

    private SceneObject Placed(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = World.CreateObject(name, parent);
        var rect = o.AddComponent<RectLayout>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.size = size;
        return o;
    }

    private static void Stretch(SceneObject o)
    {
        var rect = o.AddComponent<RectLayout>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.size = Vector2.Zero;
    }

    private TextLabel Label(SceneObject parent, string name, string text, float fontSize, bool bold, TextAlignment alignment, Color colour,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = Placed(name, parent, anchorMin, anchorMax, position, size);
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        label.alignment = alignment;
        label.color = colour;
        label.wrap = false;
        return label;
    }

    private Button MakeButton(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float fontSize)
    {
        var o = Box(name, parent, anchor, anchor, position, size, colour, Sprite.Of(SpriteIcon.RoundedPanel));
        var button = o.AddComponent<Button>();
        Label(o, "Text", text, fontSize, true, TextAlignment.MiddleCenter, Color.White, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return button;
    }

    private void Icon(SceneObject button, SpriteIcon icon)
    {
        var half = new Vector2(0.5f, 0.5f);
        var o = Placed("Icon", button, half, half, Vector2.Zero, new Vector2(26f, 26f));
        var image = o.AddComponent<Image>();
        image.sprite = Sprite.Of(icon);
        image.raycastTarget = false;
    }
}
