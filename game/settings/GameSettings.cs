using System.Globalization;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Settings;

/// <summary>
/// Every player setting beyond sound, music and graphics quality, with its bounds and default, in
/// one place. They live in the preference store under "settings.*"; the save file doesn't know them.
/// </summary>
public static class GameSettings
{
    private static string Number(float v, string format, string unit) => v.ToString(format, CultureInfo.InvariantCulture) + unit;

    // controls
    public static readonly RangeSetting SteerSpeed = new("controls.steer_speed", SettingGroup.Controls, "Steering speed", 8f, 2f, 20f, 1f, v => Number(v, "0", ""));
    public static readonly RangeSetting ReturnSpeed = new("controls.return_speed", SettingGroup.Controls, "Return to centre", 10f, 2f, 20f, 1f, v => Number(v, "0", ""));
    public static readonly RangeSetting DeadZone = new("controls.dead_zone", SettingGroup.Controls, "Stick dead zone", 0.12f, 0f, 0.4f, 0.01f, RangeSetting.Percent);
    public static readonly RangeSetting ResponseCurve = new("controls.response_curve", SettingGroup.Controls, "Stick response", 0f, 0f, 1f, 0.1f,
        v => v <= 0f ? "Linear" : "Progressive " + RangeSetting.Percent(v));
    public static readonly RangeSetting TiltSensitivity = new("controls.tilt_sensitivity", SettingGroup.Controls, "Tilt sensitivity", 1f, 0.5f, 2f, 0.1f, RangeSetting.Percent);

    // keys: one per driving action
    public static readonly BindingSetting[] Keys =
    [
        new(DrivingAction.Throttle, "keys.throttle", "Accelerate"),
        new(DrivingAction.Brake, "keys.brake", "Brake / reverse"),
        new(DrivingAction.SteerLeft, "keys.steer_left", "Steer left"),
        new(DrivingAction.SteerRight, "keys.steer_right", "Steer right"),
        new(DrivingAction.Handbrake, "keys.handbrake", "Handbrake"),
        new(DrivingAction.Boost, "keys.boost", "Boost"),
        new(DrivingAction.Camera, "keys.camera", "Camera view"),
        new(DrivingAction.Reposition, "keys.reposition", "Reposition"),
        new(DrivingAction.Restart, "keys.restart", "Restart level"),
        new(DrivingAction.Pause, "keys.pause", "Pause"),
    ];

    // camera
    public static readonly RangeSetting ChaseDistance = new("camera.distance", SettingGroup.Camera, "Chase distance", 8f, 4f, 14f, 0.5f, v => Number(v, "0.0", " m"));
    public static readonly RangeSetting ChaseHeight = new("camera.height", SettingGroup.Camera, "Chase height", 3.3f, 1.5f, 6f, 0.1f, v => Number(v, "0.0", " m"));
    public static readonly RangeSetting FieldOfView = new("camera.fov", SettingGroup.Camera, "Field of view", 62f, 50f, 100f, 1f, v => Number(v, "0", "°"));
    public static readonly SwitchSetting CameraShake = new("camera.shake", SettingGroup.Camera, "Shake on landings and crashes", true);

    // display
    public static readonly SwitchSetting FullScreen = new("display.fullscreen", SettingGroup.Display, "Full screen", false);
    public static readonly ChoiceSetting FrameRateCap = new("display.fps_cap", SettingGroup.Display, "Frame rate limit", 3,
        ("30", "30"), ("60", "60"), ("120", "120"), ("none", "None"));
    public static readonly SwitchSetting VerticalSync = new("display.vsync", SettingGroup.Display, "Vertical sync", true);
    public static readonly RangeSetting RenderScale = new("display.render_scale", SettingGroup.Display, "Render scale", 1f, 0.5f, 1f, 0.05f, RangeSetting.Percent);
    public static readonly SwitchSetting Ghost = new("race.ghost", SettingGroup.Display, "Ghost of your best run", true);
    public static readonly NumberSetting WindowWidth = new("display.window_width", SettingGroup.Display, 320, 16384, 1280);
    public static readonly NumberSetting WindowHeight = new("display.window_height", SettingGroup.Display, 240, 16384, 720);
    public static readonly NumberSetting WindowX = new("display.window_x", SettingGroup.Display, -32768, 32767);
    public static readonly NumberSetting WindowY = new("display.window_y", SettingGroup.Display, -32768, 32767);

    // accessibility
    public static readonly RangeSetting InterfaceScale = new("access.ui_scale", SettingGroup.Accessibility, "Interface scale", 1f, 0.8f, 1.5f, 0.05f, RangeSetting.Percent);
    public static readonly SwitchSetting ColourBlindPalette = new("access.colour_blind", SettingGroup.Accessibility, "Colour-blind palette", false);
    public static readonly SwitchSetting ReducedMotion = new("access.reduced_motion", SettingGroup.Accessibility, "Reduced motion", false);

    /// <summary>Every setting, in the order the settings screen shows them.</summary>
    public static readonly IReadOnlyList<Setting> All =
    [
        SteerSpeed, ReturnSpeed, DeadZone, ResponseCurve, TiltSensitivity,
        .. Keys,
        ChaseDistance, ChaseHeight, FieldOfView, CameraShake,
        FullScreen, FrameRateCap, VerticalSync, RenderScale, Ghost, WindowWidth, WindowHeight, WindowX, WindowY,
        InterfaceScale, ColourBlindPalette, ReducedMotion,
    ];

    /// <summary>The frame rate limit in frames per second; 0 for none.</summary>
    public static int FramesPerSecond(int choice) =>
        choice >= 0 && choice < FrameRateCap.Options.Count && int.TryParse(FrameRateCap.Options[choice].Value, out var fps) ? fps : 0;

    /// <summary>The stick's response setting as the exponent of its curve: 1 linear, 3 strongly progressive.</summary>
    public static float CurveExponent(float response) => 1f + 2f * Math.Clamp(response, 0f, 1f);

    /// <summary>Tilt travel for full lock at a sensitivity: more sensitive, less travel.</summary>
    public static float TiltRange(float sensitivity) => 0.6f / Math.Clamp(sensitivity, 0.5f, 2f);
}
