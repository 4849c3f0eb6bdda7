/*
 * Builds sample screens out of scene objects so the widgets can be looked at without playing the
 * game. Build picks one sample by name. Three of the samples make a canvas and fill it through the
 * small private helpers at the end, while the free-coins one adds a component that waits for the
 * real menu. The helpers stack: Rect makes the placed object, Box and Picture add an image to it,
 * and the buttons, toggles and bars are put together from those. Child positions are offsets from
 * an anchor on the parent, so a parent has to be created before its children.
 */
using System.Numerics;
using Zorvanta.Game.UI;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Desktop.Demos;

/// <summary>
/// Sample interfaces built in code, for looking at the widgets in the real window ("--ui-demo"):
/// "hud" shows a level's driving interface with the respawn offer and a toast, "message" a level
/// list and settings with a message at the bottom, "icons" every built-in sprite with its
/// scene-file name, "free-coins" the menu's free-coins panel.
/// </summary>
public static class InterfaceDemo
{
    private static readonly Color Panel = Color.Parse("#101826D0");
    private static readonly Color Gold = Color.Parse("#FFC83D");

    /// <summary>Adds the sample of that name to the world's current scene.</summary>
    public static void Build(World world, string kind)
    {
        // The names are matched exactly, case included. An unknown name matches no case, so
        // nothing is added and no error is raised.
        switch (kind)
        {
            case "hud": BuildHud(world); break;
            case "message": BuildMessage(world); break;
            case "icons": BuildIcons(world); break;
            case "free-coins": world.CreateObject("Demo free coins").AddComponent<OpenFreeCoins>(); break;
        }
    }

    // the menu offers free coins only at a rare start of the first run: open it as that start would
    private sealed class OpenFreeCoins : Component
    {
        /// <summary>
        /// Polls every frame, because the menu's instance may not exist yet when this object is
        /// created. Once it does, the panel is opened and the object destroys itself, so the panel
        /// is opened by this component just once.
        /// </summary>
        protected override void OnFrame()
        {
            if (Zorvanta.Game.Screens.Menu_Manager.instance is not { } menu) return;
            menu.show_FreeCoins_Panel();
            World.Destroy(Object);
        }
    }

    public static void BuildHud(World world)
    {
        // Each group is anchored to the corner, edge or centre it belongs to, so it keeps its
        // place there when the canvas changes size.
        var canvas = Canvas(world, "Demo HUD", 10);

        // top right: pause, camera, control mode; coins to their left; the timer in the middle
        IconButton(world, canvas, "Pause", SpriteIcon.Pause, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(1, 1), 84);
        // Buttons are 84 wide and hang from their right edge, so each step left is 84 plus a gap
        // of 12: -20, -116, -212. The last one ends at -296, and the coin box starts 20 further on
        // at -316. Changing the button size means moving all of these.
        IconButton(world, canvas, "Camera", SpriteIcon.Camera, new Vector2(1, 1), new Vector2(-116, -20), new Vector2(1, 1), 84);
        IconButton(world, canvas, "Control", SpriteIcon.ControlTilt, new Vector2(1, 1), new Vector2(-212, -20), new Vector2(1, 1), 84);
        var coins = Box(world, canvas, "Coins", new Vector2(1, 1), new Vector2(-316, -30), new Vector2(1, 1), new Vector2(230, 64));
        Picture(world, coins, "Coin", SpriteIcon.Coin, Gold, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(48, 48));
        // The anchors stretch over the whole box, so the size is a difference from the parent: 230
        // - 36 = 194 wide. Moving the centre by -18 puts all of that gap on the right, and the
        // amount ends 36 short of the box's edge.
        Label(world, coins, "Amount", "12,500", 30, true, TextAlignment.MiddleRight, new Vector2(0, 0), new Vector2(1, 1), new Vector2(-18, 0), new Vector2(-36, 0));
        var timer = Box(world, canvas, "Timer", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(0.5f, 1), new Vector2(170, 70));
        Label(world, timer, "Time", "4:59", 40, true, TextAlignment.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // the driving controls: arrows bottom left, pedals bottom right, speed in the middle
        Control(world, canvas, "Left", SpriteIcon.ArrowLeft, new Vector2(0, 0), new Vector2(30, 30), new Vector2(0, 0), new Vector2(130, 130));
        Control(world, canvas, "Right", SpriteIcon.ArrowRight, new Vector2(0, 0), new Vector2(180, 30), new Vector2(0, 0), new Vector2(130, 130));
        // Pedals are 110 wide and placed by their lower right corner: the gas covers -150 to -40
        // and the brake -280 to -170, which leaves 20 between them.
        Pedal(world, canvas, "Brake", Color.Parse("#FF6B6B"), new Vector2(-170, 30));
        Pedal(world, canvas, "Gas", Color.Parse("#6BE08A"), new Vector2(-40, 30));
        Label(world, canvas, "Speed", "87", 64, true, TextAlignment.LowerCenter, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(200, 80));
        Label(world, canvas, "Unit", "km/h", 24, false, TextAlignment.UpperCenter, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(200, 30));

        // the respawn offer with its countdown ring two-thirds gone
        var dialog = Box(world, canvas, "Respawn", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(0.5f, 0.5f), new Vector2(540, 320));
        Label(world, dialog, "Title", "Watch Video To Revive", 32, true, TextAlignment.MiddleCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -44), new Vector2(-40, 50));
        Picture(world, dialog, "Ring back", SpriteIcon.Ring, new Color(1, 1, 1, 0.15f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(130, 130));
        // Same centre and size as the faint full ring above, so the part left unfilled still shows
        // as a pale track. A fill of 0.62 covers about 223 of the 360 degrees.
        var ring = Picture(world, dialog, "Ring", SpriteIcon.Ring, Gold, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(130, 130));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 0.62f;
        Picture(world, dialog, "Video", SpriteIcon.Video, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(56, 56));
        TextButton(world, dialog, "Revive", "Revive", Color.Parse("#2FB45A"), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(240, 64));
        IconButton(world, dialog, "Close", SpriteIcon.Close, new Vector2(1, 1), new Vector2(-14, -14), new Vector2(1, 1), 52);

        // The toast goes through the app's shell and not this canvas, so it is no child of the
        // sample's objects.
        world.App.Shell.ShowToast("Rewarded Video Skipped");
    }

    public static void BuildMessage(World world)
    {
        var canvas = Canvas(world, "Demo Menu", 10);
        // Box gives a rounded panel at a single anchor point. The lines below spread the anchors
        // over the whole canvas, where a size of zero means exactly the parent's size, and drop
        // the sprite to leave a plain colour without rounded corners.
        var backdrop = Box(world, canvas, "Backdrop", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var back = backdrop.GetComponent<RectLayout>()!;
        back.anchorMin = Vector2.Zero;
        back.anchorMax = Vector2.One;
        backdrop.GetComponent<Image>()!.sprite = null;
        backdrop.GetComponent<Image>()!.color = Color.Parse("#0A0F1CB0");
        Label(world, canvas, "Title", "Select Level", 46, true, TextAlignment.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(600, 70));

        // ten levels in a scroll list, the first four open
        var view = Box(world, canvas, "Levels", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(0.5f, 0.5f), new Vector2(1120, 230));
        view.GetComponent<Image>()!.color = Color.Parse("#00000040");
        var list = view.AddComponent<ScrollList>();
        // Anchored and pivoted at the left middle, so the content grows rightwards from the view's
        // left edge. Its width is 10 * 210 + 20 = 2120 against the view's 1120, so there is
        // something to scroll. The 10 must match the loop's count below.
        var content = Rect(world, view, "Content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(10 * 210 + 20, 230));
        list.content = content;
        for (int i = 0; i < 10; i++)
        {
            // Three looks come from the index: 0 to 2 are blue with a star, 3 is the orange open
            // level without one, and 4 to 9 are grey, blank, locked and not clickable.
            bool open = i < 4;
            // Centres start at 20 + 95 = 115, half a button past the left margin, and step by 190
            // plus a gap of 20. The tenth is centred at 2005 and ends at 2100, leaving the same
            // margin of 20 on the right.
            var level = TextButton(world, content.Object, "Level" + (i + 1), open ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "",
                open ? (i == 3 ? Color.Parse("#FF9F1C") : Color.Parse("#2D7FF9")) : Color.Parse("#3A4254"),
                new Vector2(0, 0.5f), new Vector2(20 + 95 + i * 210, 0), new Vector2(190, 190));
            level.GetComponentInChildren<TextLabel>()!.fontSize = 72;
            level.interactable = open;
            if (!open) Picture(world, level.Object, "Lock", SpriteIcon.Lock, new Color(1, 1, 1, 0.85f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
            else if (i < 3) Picture(world, level.Object, "Star", SpriteIcon.Star, Gold, new Vector2(1, 1), new Vector2(-28, -28), new Vector2(40, 40));
        }
        list.NormalizedPosition = 0.12f;

        // settings: sound and music toggles and the quality choice; the vehicle's bars
        var settings = Box(world, canvas, "Settings", new Vector2(0.5f, 0.5f), new Vector2(-290, -115), new Vector2(0.5f, 0.5f), new Vector2(520, 150));
        Toggle(world, settings, "Sound", SpriteIcon.SoundOn, new Vector2(70, 0), true);
        Toggle(world, settings, "Music", SpriteIcon.MusicOff, new Vector2(170, 0), false);
        var quality = TextButton(world, settings, "Quality", "", Color.Parse("#263045"), new Vector2(0, 0.5f), new Vector2(370, 0), new Vector2(230, 64));
        // Only the button component goes. Its object, with the panel image and the empty label
        // TextButton made, stays and becomes the dropdown's body, and that label becomes its
        // caption.
        world.Destroy(quality);
        var dropdown = quality.Object.AddComponent<Dropdown>();
        dropdown.options.AddRange(["Low", "Medium", "High"]);
        dropdown.value = 2;
        dropdown.captionText = quality.Object.GetComponentInChildren<TextLabel>();

        var stats = Box(world, canvas, "Stats", new Vector2(0.5f, 0.5f), new Vector2(290, -115), new Vector2(0.5f, 0.5f), new Vector2(520, 150));
        Bar(world, stats, SpriteIcon.Speed, 0.8f, 40);
        Bar(world, stats, SpriteIcon.Brake, 0.55f, 0);
        Bar(world, stats, SpriteIcon.Engine, 0.35f, -40);

        var service = world.CreateObject("Messages").AddComponent<SSTools>();
        service.ShowMessage("Not Enough Cash", SSTools.Position.bottom, SSTools.Time.threeSecond);
    }

    public static void BuildIcons(World world)
    {
        var canvas = Canvas(world, "Demo Icons", 10);
        // Made with Rect directly, since Box takes a single anchor and this image has to stretch
        // between two.
        var backdrop = Rect(world, canvas, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero).Object.AddComponent<Image>();
        backdrop.color = Color.Parse("#0A0F1CE0");
        var icons = Enum.GetValues<SpriteIcon>();
        for (int i = 0; i < icons.Length; i++)
        {
            // Fills rows of eight from the top left. Icon 10 gets column 2, row 1, so its cell
            // sits at (330, -192); y falls with the row because the anchor is the top edge. Cells
            // of 145 by 160 leave gaps of 10 and 12.
            int column = i % 8, row = i / 8;
            var cell = Box(world, canvas, icons[i].ToString(), new Vector2(0, 1), new Vector2(20 + column * 155, -20 - row * 172), new Vector2(0, 1), new Vector2(145, 160));
            Picture(world, cell, "Icon", icons[i], Color.White, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(96, 96));
            Label(world, cell, "Name", Sprite.Of(icons[i]).Name, 18, false, TextAlignment.MiddleCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 22), new Vector2(-8, 30));
        }
    }

    // ---- building blocks

    private static SceneObject Canvas(World world, string name, int order)
    {
        var o = world.CreateObject(name);
        // The type argument means the engine's component, not this method of the same name: C#
        // looks up only types there. The same holds for Toggle below.
        o.AddComponent<Canvas>().sortOrder = order;
        return o;
    }

    private static RectLayout Rect(World world, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 pivot, Vector2 size)
    {
        // With equal anchors the size is the object's own; with different ones it is added to the
        // stretched span, so zero fills the parent and a negative size leaves a margin.
        var r = world.CreateObject(name, parent).AddComponent<RectLayout>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.anchoredPosition = position;
        r.pivot = pivot;
        r.size = size;
        return r;
    }

    private static SceneObject Box(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size)
    {
        // One anchor serves as both minimum and maximum, which keeps the size fixed. Callers that
        // need another look change the image afterwards and can count on it being there.
        var o = Rect(world, parent, name, anchor, anchor, position, pivot, size).Object;
        var image = o.AddComponent<Image>();
        image.sprite = Sprite.Of(SpriteIcon.RoundedPanel);
        image.color = Panel;
        return o;
    }

    private static Image Picture(World world, SceneObject parent, string name, SpriteIcon icon, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(world, parent, name, anchor, anchor, position, new Vector2(0.5f, 0.5f), size).Object.AddComponent<Image>();
        image.sprite = Sprite.Of(icon);
        image.color = color;
        // Pictures lie on top of buttons and toggles, so they must not catch the pointer, or a
        // press on the icon would not reach the control's own image.
        image.raycastTarget = false;
        image.preserveAspect = true;
        return image;
    }

    private static TextLabel Label(World world, SceneObject parent, string name, string text, float size, bool bold, TextAlignment alignment,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 rectSize)
    {
        var label = Rect(world, parent, name, anchorMin, anchorMax, position, new Vector2(0.5f, 0.5f), rectSize).Object.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.bold = bold;
        label.alignment = alignment;
        return label;
    }

    private static Button IconButton(World world, SceneObject parent, string name, SpriteIcon icon, Vector2 anchor, Vector2 position, Vector2 pivot, float size)
    {
        var o = Box(world, parent, name, anchor, position, pivot, new Vector2(size, size));
        // The icon takes 0.62 of the button's side, about 52 for a button of 84, and follows when
        // the size changes.
        Picture(world, o, "Icon", icon, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return o.AddComponent<Button>();
    }

    private static Button TextButton(World world, SceneObject parent, string name, string text, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Box(world, parent, name, anchor, position, new Vector2(0.5f, 0.5f), size);
        o.GetComponent<Image>()!.color = color;
        // The label stretches over the button less 16, so long text keeps 8 free at each side.
        // BuildMessage finds this label again through the button's children, so it has to exist
        // even when the text is empty.
        Label(world, o, "Label", text, 30, true, TextAlignment.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, 0));
        return o.AddComponent<Button>();
    }

    private static void Control(World world, SceneObject parent, string name, SpriteIcon icon, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size)
    {
        var o = Rect(world, parent, name, anchor, anchor, position, pivot, size).Object;
        var back = o.AddComponent<Image>();
        back.sprite = Sprite.Of(SpriteIcon.Circle);
        back.color = new Color(0, 0, 0, 0.4f);
        Picture(world, o, "Icon", icon, new Color(1, 1, 1, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.6f);
        o.AddComponent<Button>();
    }

    private static void Pedal(World world, SceneObject parent, string name, Color color, Vector2 position)
    {
        var o = Rect(world, parent, name, new Vector2(1, 0), new Vector2(1, 0), position, new Vector2(1, 0), new Vector2(110, 170)).Object;
        var image = o.AddComponent<Image>();
        image.sprite = Sprite.Of(SpriteIcon.Pedal);
        image.color = color;
        // Lets the sprite stretch to the full 110 by 170, unlike the icons made by Picture, which
        // keep their proportions.
        image.preserveAspect = false;
        o.AddComponent<Button>();
    }

    private static void Toggle(World world, SceneObject parent, string name, SpriteIcon icon, Vector2 position, bool on)
    {
        var o = Rect(world, parent, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), position, new Vector2(0.5f, 0.5f), new Vector2(80, 80)).Object;
        var back = o.AddComponent<Image>();
        back.sprite = Sprite.Of(SpriteIcon.Circle);
        // The colour is chosen here from the starting state, separately from the isOn value given
        // to the component.
        back.color = on ? Color.Parse("#2FB45A") : Color.Parse("#5A6275");
        Picture(world, o, "Icon", icon, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        o.AddComponent<Toggle>().isOn = on;
    }

    private static void Bar(World world, SceneObject parent, SpriteIcon icon, float value, float y)
    {
        Picture(world, parent, icon + " icon", icon, Color.White, new Vector2(0, 0.5f), new Vector2(50, y), new Vector2(34, 34));
        var track = Rect(world, parent, icon + " bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, y), new Vector2(0, 0.5f), new Vector2(390, 18)).Object;
        var back = track.AddComponent<Image>();
        back.sprite = Sprite.Of(SpriteIcon.RoundedPanel);
        back.color = new Color(1, 1, 1, 0.15f);
        // Starts out covering the whole track and is then handed to the slider as the part that
        // shows the value: 0.8 stands for 312 of the track's 390.
        var fill = Rect(world, track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var fillImage = fill.Object.AddComponent<Image>();
        fillImage.sprite = Sprite.Of(SpriteIcon.RoundedPanel);
        fillImage.color = Gold;
        var slider = track.AddComponent<Slider>();
        slider.fillRect = fill;
        // The slider serves as a gauge here, so it takes no input from the player.
        slider.interactable = false;
        slider.value = value;
    }
}
