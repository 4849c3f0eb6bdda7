using System.Numerics;
using Xunit;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;

namespace Zorvanta.Tests.UI;

/// <summary>Counts the calls its operations get from interface bindings.</summary>
public sealed class UiBindingCounter : Component
{
    public int clicks;
    public string lastArg = "";

    public void Pressed() => clicks++;

    public void PressedWith(string arg)
    {
        clicks++;
        lastArg = arg;
    }
}

public sealed class SceneSpellingTests
{
    private const string Hud = """
    {"objects": [
      {"name": "Logic", "components": [{"type": "UiBindingCounter"}]},
      {"name": "HUD", "components": [{"type": "Canvas", "fields": {"sortOrder": 2, "viewport": [0, 0.14, 1, 1]}}],
       "children": [
         {"name": "Pause", "components": [
            {"type": "RectLayout", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-20, -20], "size": [96, 96]}},
            {"type": "Image", "fields": {"sprite": "pause", "color": "#FFFFFFCC", "preserveAspect": true}},
            {"type": "Button", "fields": {"onClick": {"target": "Logic", "component": "UiBindingCounter", "operation": "PressedWith", "arg": "pause"},
                                         "pressedSprite": "play", "transition": "SpriteSwap"}}]},
         {"name": "Ring", "components": [
            {"type": "RectLayout", "fields": {"size": [120, 120]}},
            {"type": "Image", "fields": {"sprite": "ring", "type": "Filled", "fillMethod": "Radial360", "fillOrigin": 2, "fillAmount": 0.25}}]},
         {"name": "Quality", "components": [
            {"type": "RectLayout", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "size": [200, 50]}},
            {"type": "Image", "fields": {"sprite": "rounded_panel"}},
            {"type": "Dropdown", "fields": {"options": ["Low", "Medium", "High"], "value": 1,
                                           "onValueChanged": {"target": "Logic", "component": "UiBindingCounter", "operation": "Pressed"}}}],
          "children": [{"name": "Caption", "components": [{"type": "TextLabel", "fields": {"fontSize": 22, "alignment": "MiddleLeft", "bold": true}}]}]}
       ]}
    ]}
    """;

    [Fact]
    public void Widgets_come_from_scene_files_with_their_sprites_and_bindings()
    {
        using var rig = new UiRig(scenes: new Dictionary<string, string> { ["Hud"] = Hud }, game: false);
        rig.World.LoadSceneNow("Hud");
        rig.Frame();
        var logic = rig.World.Find("Logic")!.GetComponent<UiBindingCounter>()!;
        var pause = rig.World.Find("HUD")!.FindChild("Pause")!;

        // lifted 14 %: the canvas covers the top 86 % of the window, scaled by 0.86
        var r = pause.GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal(1280 - 20 * 0.86f, r.XMax, 2);
        Assert.Equal(20 * 0.86f, r.Y, 2);

        var items = rig.Ui.BuildDrawList();
        var ring = items.Find(rig.World.Find("HUD")!.FindChild("Ring")!.GetComponent<Image>()!)!.Value;
        Assert.Equal((SpriteIcon.Ring, ImageType.Filled, 0.25f, 2), (ring.Sprite!.Icon, ring.Type, ring.FillAmount, ring.FillOrigin));
        Assert.Equal("Medium", rig.World.Find("HUD")!.FindChild("Quality/Caption")!.GetComponent<TextLabel>()!.text);

        rig.Press(r.Center);
        Assert.Equal(SpriteIcon.Play, rig.Ui.BuildDrawList().Find(pause.GetComponent<Image>()!)!.Value.Sprite!.Icon);
        rig.Release(r.Center);
        Assert.Equal((1, "pause"), (logic.clicks, logic.lastArg));
        Assert.Equal(SpriteIcon.Pause, rig.Ui.BuildDrawList().Find(pause.GetComponent<Image>()!)!.Value.Sprite!.Icon);

        pause.GetComponent<Button>()!.Press();
        Assert.Equal(2, logic.clicks);
        rig.World.Find("HUD")!.FindChild("Quality")!.GetComponent<Dropdown>()!.SetValue(2);
        Assert.Equal(3, logic.clicks);
    }

    [Theory]
    [InlineData("""{"type": "Image", "fields": {"sprite": "banana"}}""", "Image.sprite", "'banana' is not a built-in sprite")]
    [InlineData("""{"type": "Canvas", "fields": {"viewport": [0, 0.14, 1]}}""", "Canvas.viewport", "[x, y, width, height]")]
    [InlineData("""{"type": "Image", "fields": {"fillMethod": "Radial180"}}""", "Image.fillMethod", "Radial180")]
    public void A_misspelt_widget_names_the_file_object_and_field(string component, string field, string expected)
    {
        var json = $$"""{"objects": [{"name": "HUD", "children": [{"name": "Thing", "components": [{{component}}]}]}]}""";
        using var rig = new UiRig(scenes: new Dictionary<string, string> { ["Bad"] = json }, game: false);
        var e = Assert.Throws<SceneFileException>(() => rig.World.LoadSceneNow("Bad"));
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains("HUD/Thing", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Every_sprite_has_a_scene_name()
    {
        foreach (var icon in Enum.GetValues<SpriteIcon>())
            Assert.Same(Sprite.Of(icon), Sprite.Named(Sprite.Of(icon).Name));
        Assert.Equal("steering_wheel", Sprite.Of(SpriteIcon.SteeringWheel).Name);
        Assert.Equal("control_touch", Sprite.Of(SpriteIcon.ControlTouch).Name);
    }
}
