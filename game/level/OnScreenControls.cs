using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.UI;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Game.Level;

/// <summary>
/// Draws the on-screen driving controls of the current control mode (pedals and steering arrows,
/// tilt marker, steering wheel) where the player's vehicle input reads them, lit while pressed.
/// It sits on a full-screen interface object of the play panel.
/// </summary>
public class OnScreenControls : Component
{
    public Color idleColor = new(1f, 1f, 1f, 0.55f);
    public Color pressedColor = new(1f, 0.78f, 0.25f, 0.95f);

    /// <summary>Design units at the top the HUD's buttons take; the controls keep below them.</summary>
    public float topBand = 110f;

    private Control _gas = null!, _brake = null!, _left = null!, _right = null!, _handbrake = null!, _boost = null!, _wheel = null!, _tilt = null!;

    protected override void OnCreated()
    {
        _gas = Make("Gas", "pedal");
        _brake = Make("Brake", "pedal");
        _left = Make("SteerLeft", "arrow_left");
        _right = Make("SteerRight", "arrow_right");
        _handbrake = Make("Handbrake", "brake");
        _boost = Make("Boost", "speed");
        _wheel = Make("Wheel", "steering_wheel");
        _tilt = Make("Tilt", "control_tilt");
    }

    private Control Make(string name, string sprite)
    {
        var o = World.CreateObject(name, Object);
        var rect = o.AddComponent<RectLayout>();
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        var image = o.AddComponent<Image>();
        image.sprite = Sprite.Named(sprite);
        image.raycastTarget = false;
        image.preserveAspect = true;
        return new Control(o, rect, image);
    }

    protected override void OnFrame()
    {
        var session = Game_Manager.instance;
        var input = session?.current_car?.GetComponent<VehicleInput>();
        // a touch or click on the road, not on a button, brings the controls back after keys or a pad
        if (input != null && !input.PointerInUse && World.Input.Pointer.WentDown && !World.Input.Blocked
            && World.TryService<UiSystem>() is { } ui)
        {
            ui.ProcessInput();
            if (!ui.PointerOverInterface) input.PointerInUse = true;
        }
        bool show = input != null && input.usePointer && input.PointerInUse;
        // the interface may be lifted above a banner; the controls are read where they are drawn
        if (input != null)
        {
            input.screenArea = session!.UICam != null ? session.UICam.rect : null;
            // read in the units they are drawn in, whatever the interface scale
            input.pixelsPerUnit = GetComponent<RectLayout>()?.Canvas?.Scale ?? 0f;
            input.topClearance = topBand;
        }
        var mode = show ? input!.Mode : MobileControlMode.TouchButtons;
        Show(_gas, show, input, input?.gasPedal, input?.GasPressed == true);
        Show(_brake, show, input, input?.brakePedal, input?.BrakePressed == true);
        Show(_handbrake, show, input, input?.handbrakeButton, input?.HandbrakePressed == true);
        Show(_boost, show, input, input?.boostButton, input?.BoostPressed == true);
        bool touch = show && mode == MobileControlMode.TouchButtons;
        Show(_left, touch, input, input?.steerLeft, input?.LeftPressed == true);
        Show(_right, touch, input, input?.steerRight, input?.RightPressed == true);

        bool wheel = show && mode == MobileControlMode.SteeringWheel;
        if (wheel)
        {
            var c = input!.WheelCentre;
            float r = input.wheelRadius;
            Show(_wheel, true, input, new Vector4(c.X - r, c.Y - r, 2 * r, 2 * r), input.WheelHeld, placed: true);
            _wheel.Image.rotation = input.WheelAngle;
        }
        else
        {
            _wheel.Object.SetActive(false);
        }

        bool tilt = show && mode == MobileControlMode.Tilt;
        if (tilt)
        {
            // a marker on the bottom edge shows how far the "tilt" steers
            var size = input!.CanvasSize;
            float x = size.X * 0.5f + input.TiltSteer * size.X * 0.5f * input.tiltRange;
            Show(_tilt, true, input, new Vector4(x - 40f, size.Y - 110f, 80f, 80f), input.TiltSteer != 0f, placed: true);
        }
        else
        {
            _tilt.Object.SetActive(false);
        }
    }

    // placed: the rectangle is already in the canvas's units (the wheel's and the tilt marker's are worked out there)
    private void Show(Control c, bool visible, VehicleInput? input, Vector4? rect, bool pressed, bool placed = false)
    {
        if (!visible || input == null || rect == null)
        {
            c.Object.SetActive(false);
            return;
        }
        c.Object.SetActive(true);
        var r = placed ? rect.Value : input.Place(rect.Value);
        c.Rect.anchoredPosition = new Vector2(r.X, -r.Y);
        c.Rect.size = new Vector2(r.Z, r.W);
        c.Image.color = pressed ? pressedColor : idleColor;
    }

    private sealed record Control(SceneObject Object, RectLayout Rect, Image Image);
}
