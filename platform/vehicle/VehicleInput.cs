using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

/// <summary>
/// The player's driving controls for the vehicle on the same object: the keys and gamepad buttons
/// of <see cref="DrivingBindings"/> (arrows or WASD, Space handbrake, Shift boost, C camera; A
/// handbrake, B boost, Y camera by default), the left stick and triggers, and the on-screen controls of <see cref="VehicleSettings.mobileController"/> driven by
/// the pointer. The on-screen controls are rectangles (x, y, width, height) in 1280 x 720 design
/// units measured from the top left; their state is public so that the interface can draw them.
/// </summary>
/// <remarks>
/// Design units are window pixels divided by min(width / 1280, height / 720); on a wider or taller
/// window, controls right of (or below) the middle keep their distance to the right (or bottom) edge.
/// </remarks>
public sealed class VehicleInput : Component, IVehicleInputSource
{
    public bool useKeyboard = true;
    public bool useGamepad = true;
    public bool usePointer = true;

    /// <summary>The boost input while boost is held (1 when it is not).</summary>
    public float boostPower = 2f;

    public Vector4 gasPedal = new(1120, 450, 130, 240);
    public Vector4 brakePedal = new(970, 520, 130, 170);
    public Vector4 steerLeft = new(30, 520, 150, 170);
    public Vector4 steerRight = new(200, 520, 150, 170);
    public Vector4 handbrakeButton = new(1150, 300, 100, 100);
    public Vector4 boostButton = new(1020, 360, 100, 100);

    /// <summary>The steering wheel's centre and radius, design units, for the steering-wheel mode.</summary>
    public Vector2 wheelCenter = new(200, 560);
    public float wheelRadius = 140f;

    /// <summary>Wheel rotation, degrees each way, that gives full lock.</summary>
    public float wheelMaxAngle = 180f;

    /// <summary>How fast a released wheel turns back, degrees per second.</summary>
    public float wheelReturnSpeed = 540f;

    /// <summary>Tilt mode: the share of half the screen the pointer travels for full lock, and the dead zone.</summary>
    public float tiltRange = 0.6f;
    public float tiltDeadZone = 0.05f;

    public float gamepadDeadZone = 0.12f;

    /// <summary>The stick's response: 1 is linear, higher is gentler near the centre and full at the edge.</summary>
    public float gamepadCurveExponent = 1f;

    /// <summary>How fast the keys turn the wheel towards full lock, and back to the centre when let go, in full locks per second.</summary>
    public float keyboardSteerSpeed = 8f;
    public float keyboardReturnSpeed = 10f;

    /// <summary>Window pixels per design unit of the interface the controls are drawn in (it may be scaled); 0 to fit 1280 x 720 to the window.</summary>
    public float pixelsPerUnit;

    /// <summary>The part of the window the on-screen controls are drawn in (normalised, y from the bottom); the whole window when null.</summary>
    public Render.ViewportRect? screenArea;

    /// <summary>
    /// The on-screen controls are in use: true until the keyboard or a gamepad drives, then false
    /// until the interface sees a press in the driving area again. While false the pointer drives nothing.
    /// </summary>
    public bool PointerInUse { get; set; } = true;

    private Vector2 _lastWheelPointer;
    private bool _pointerSeen;
    private float _keySteer;
    private DrivingBindings? _bindings;

    private DrivingBindings Bindings => _bindings ??= DrivingBindings.Of(World);

    // what the interface draws

    public MobileControlMode Mode => VehicleSettings.Of(World).mobileController;
    public bool GasPressed { get; private set; }
    public bool BrakePressed { get; private set; }
    public bool LeftPressed { get; private set; }
    public bool RightPressed { get; private set; }
    public bool HandbrakePressed { get; private set; }
    public bool BoostPressed { get; private set; }

    /// <summary>The steering wheel's rotation in degrees, positive clockwise.</summary>
    public float WheelAngle { get; private set; }
    public bool WheelHeld { get; private set; }

    /// <summary>Steering from the tilt stand-in, -1..1.</summary>
    public float TiltSteer { get; private set; }

    /// <summary>The pointer in design units, from the top left.</summary>
    public Vector2 PointerDesign { get; private set; }

    /// <summary>The design area's size for the current window (1280 x 720 or more on one side).</summary>
    public Vector2 CanvasSize { get; private set; } = new(1280, 720);

    public int InputPriority => 0;

    /// <summary>
    /// Design units at the top that the lower controls keep clear of (the HUD's buttons). On a
    /// canvas too short for the 1280 x 720 layout, a large interface scale say, they draw together
    /// towards the bottom edge instead of rising into it; their sizes stay.
    /// </summary>
    public float topClearance;

    private bool _pointerWentDown;

    /// <summary>A control rectangle placed for the current window, design units from the top left.</summary>
    public Vector4 Place(Vector4 rect)
    {
        var extra = CanvasSize - new Vector2(1280, 720);
        float x = rect.X + rect.Z * 0.5f > 640f ? rect.X + extra.X : rect.X;
        // everything reaching into the lower half moves with the bottom edge, so a cluster keeps its shape
        if (!(rect.Y + rect.W > 360f)) return new Vector4(x, rect.Y, rect.Z, rect.W);
        float fromBottom = 720f - (rect.Y + rect.W * 0.5f);
        float y = CanvasSize.Y - fromBottom * Squeeze() - rect.W * 0.5f;
        return new Vector4(x, MathF.Min(y, CanvasSize.Y - rect.W), rect.Z, rect.W);
    }

    public Vector2 Place(Vector2 point)
    {
        var r = Place(new Vector4(point.X, point.Y, 0, 0));
        return new Vector2(r.X, r.Y);
    }

    /// <summary>The steering wheel's centre placed for the current window, kept whole inside it.</summary>
    public Vector2 WheelCentre
    {
        get
        {
            var c = Place(wheelCenter);
            return c with { Y = MathF.Min(c.Y, CanvasSize.Y - wheelRadius) };
        }
    }

    // 1, or less where the lower controls would rise into the top band: their distances from the bottom edge shrink by it
    private float Squeeze()
    {
        if (CanvasSize.Y >= 720f || topClearance <= 0f) return 1f;
        float f = 1f;
        f = Squeezed(f, gasPedal);
        f = Squeezed(f, brakePedal);
        f = Squeezed(f, steerLeft);
        f = Squeezed(f, steerRight);
        f = Squeezed(f, handbrakeButton);
        f = Squeezed(f, boostButton);
        return f;
    }

    private float Squeezed(float f, Vector4 r)
    {
        if (!(r.Y + r.W > 360f)) return f;
        float fromBottom = 720f - (r.Y + r.W * 0.5f);
        if (fromBottom <= 1f) return f;
        return MathF.Max(0f, MathF.Min(f, (CanvasSize.Y - topClearance - r.W * 0.5f) / fromBottom));
    }

    /// <summary>Window pixels to design units, and the design area's size.</summary>
    public static Vector2 ToDesign(Vector2 pixels, Vector2 window, out Vector2 canvas)
    {
        float scale = MathF.Min(window.X / 1280f, window.Y / 720f);
        if (!(scale > 0f)) scale = 1f;
        canvas = window / scale;
        return pixels / scale;
    }

    public bool WriteInputs(VehicleController vehicle)
    {
        var input = World.Input;
        float dt = Time.DeltaTime;
        float throttle = 0f, brake = 0f, steer = 0f, handbrake = 0f;
        bool boost = false;

        if (input.Blocked || input.PanelUp)
        {
            _keySteer = 0f;
            ReleasePointerControls(dt);
            Write(vehicle, 0f, 0f, 0f, 0f, false);
            return true;
        }

        if (useKeyboard)
        {
            var keys = Bindings;
            if (keys.KeyDown(input, DrivingAction.Throttle)) throttle = 1f;
            if (keys.KeyDown(input, DrivingAction.Brake)) brake = 1f;
            float wanted = 0f;
            if (keys.KeyDown(input, DrivingAction.SteerLeft)) wanted -= 1f;
            if (keys.KeyDown(input, DrivingAction.SteerRight)) wanted += 1f;
            float rate;
            if (wanted == 0f) rate = keyboardReturnSpeed;
            // across the centre: at least as quick as letting go
            else if (_keySteer != 0f && MathF.Sign(wanted) != MathF.Sign(_keySteer)) rate = MathF.Max(keyboardReturnSpeed, keyboardSteerSpeed);
            else rate = keyboardSteerSpeed;
            _keySteer = MoveTowards(_keySteer, wanted, MathF.Max(rate, 0.01f) * dt);
            steer = _keySteer;
            if (keys.KeyDown(input, DrivingAction.Handbrake)) handbrake = 1f;
            if (keys.KeyDown(input, DrivingAction.Boost)) boost = true;
        }
        else
        {
            _keySteer = 0f;
        }

        if (useGamepad && input.GamepadConnected)
        {
            steer = Stronger(steer, StickSteer(input.LeftStick.X));
            // a resting trigger reads a hair above zero on some pads
            throttle = MathF.Max(throttle, input.RightTrigger > 0.05f ? input.RightTrigger : 0f);
            brake = MathF.Max(brake, input.LeftTrigger > 0.05f ? input.LeftTrigger : 0f);
            var buttons = Bindings;
            if (buttons.ButtonDown(input, DrivingAction.Throttle)) throttle = 1f;
            if (buttons.ButtonDown(input, DrivingAction.Brake)) brake = 1f;
            if (buttons.ButtonDown(input, DrivingAction.SteerLeft)) steer = Stronger(steer, -1f);
            if (buttons.ButtonDown(input, DrivingAction.SteerRight)) steer = Stronger(steer, 1f);
            if (buttons.ButtonDown(input, DrivingAction.Handbrake)) handbrake = 1f;
            if (buttons.ButtonDown(input, DrivingAction.Boost)) boost = true;
        }

        // the keyboard or a pad drives: the on-screen controls step aside until a press brings them back
        if (throttle != 0f || brake != 0f || steer != 0f || handbrake != 0f || boost) PointerInUse = false;

        if (usePointer && PointerInUse) PointerControls(input, dt);
        else ReleasePointerControls(dt);
        if (GasPressed) throttle = 1f;
        if (BrakePressed) brake = 1f;
        if (HandbrakePressed) handbrake = 1f;
        if (BoostPressed) boost = true;
        switch (Mode)
        {
            case MobileControlMode.TouchButtons:
                if (LeftPressed) steer = Stronger(steer, -1f);
                if (RightPressed) steer = Stronger(steer, 1f);
                break;
            case MobileControlMode.Tilt:
                steer = Stronger(steer, TiltSteer);
                break;
            case MobileControlMode.SteeringWheel:
                steer = Stronger(steer, Math.Clamp(WheelAngle / MathF.Max(wheelMaxAngle, 1f), -1f, 1f));
                break;
        }

        Write(vehicle, throttle, brake, Math.Clamp(steer, -1f, 1f), handbrake, boost);
        return true;
    }

    private void Write(VehicleController v, float throttle, float brake, float steer, float handbrake, bool boost)
    {
        v.throttleInput = throttle;
        v.brakeInput = brake;
        v.steerInput = steer;
        v.handbrakeInput = handbrake;
        v.boostInput = boost ? boostPower : 1f;
    }

    /// <summary>The stick's x as steering: nothing inside the dead zone, then the rest of the travel through the response curve.</summary>
    public float StickSteer(float x)
    {
        float dz = Math.Clamp(gamepadDeadZone, 0f, 0.95f);
        float m = MathF.Abs(x);
        if (!(m > dz)) return 0f;
        float t = Math.Clamp((m - dz) / (1f - dz), 0f, 1f);
        return MathF.CopySign(MathF.Pow(t, MathF.Max(gamepadCurveExponent, 0.1f)), x);
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private void PointerControls(InputState input, float dt)
    {
        var pointer = input.Pointer;
        var position = pointer.Position;
        var window = World.Screen.Size;
        if (screenArea is { } area)
        {
            // the controls are drawn in a part of the window (lifted above a banner): read the pointer there
            var c = area.Clamped();
            position -= new Vector2(c.X * window.X, (1f - c.Y - c.Height) * window.Y);
            window = new Vector2(c.Width * window.X, c.Height * window.Y);
        }
        Vector2 design, canvas;
        if (pixelsPerUnit > 0f)
        {
            design = position / pixelsPerUnit;
            canvas = window / pixelsPerUnit;
        }
        else
        {
            design = ToDesign(position, window, out canvas);
        }

        CanvasSize = canvas;
        PointerDesign = design;
        if (pointer.Position != Vector2.Zero) _pointerSeen = true;
        bool down = pointer.Down;

        GasPressed = down && Inside(gasPedal, design);
        BrakePressed = down && Inside(brakePedal, design);
        HandbrakePressed = down && Inside(handbrakeButton, design);
        BoostPressed = down && Inside(boostButton, design);
        var mode = Mode;
        LeftPressed = mode == MobileControlMode.TouchButtons && down && Inside(steerLeft, design);
        RightPressed = mode == MobileControlMode.TouchButtons && down && Inside(steerRight, design);

        // tilt: where the pointer rests across the screen stands in for the phone's tilt
        if (mode == MobileControlMode.Tilt && _pointerSeen)
        {
            float half = canvas.X * 0.5f;
            float t = (design.X - half) / MathF.Max(half * tiltRange, 1f);
            TiltSteer = MathF.Abs(t) < tiltDeadZone ? 0f : Math.Clamp(t, -1f, 1f);
        }
        else
        {
            TiltSteer = 0f;
        }

        if (mode == MobileControlMode.SteeringWheel)
        {
            var centre = WheelCentre;
            bool wentDown = pointer.WentDown || _pointerWentDown;
            _pointerWentDown = false;
            if (down && !WheelHeld && wentDown && Vector2.Distance(design, centre) <= wheelRadius)
            {
                WheelHeld = true;
                _lastWheelPointer = design;
            }
            if (WheelHeld && !down) WheelHeld = false;
            if (WheelHeld)
            {
                if (design != _lastWheelPointer && Vector2.Distance(design, centre) > 8f && Vector2.Distance(_lastWheelPointer, centre) > 8f)
                {
                    // design y runs down, so this angle grows clockwise on screen
                    float before = MathF.Atan2(_lastWheelPointer.Y - centre.Y, _lastWheelPointer.X - centre.X);
                    float after = MathF.Atan2(design.Y - centre.Y, design.X - centre.X);
                    float delta = Euler.DeltaAngle(before * (180f / MathF.PI), after * (180f / MathF.PI));
                    WheelAngle = Math.Clamp(WheelAngle + delta, -wheelMaxAngle, wheelMaxAngle);
                }
                _lastWheelPointer = design;
            }
            else
            {
                WheelAngle = MoveTowards(WheelAngle, 0f, wheelReturnSpeed * dt);
            }
        }
        else
        {
            WheelHeld = false;
            WheelAngle = 0f;
        }
    }

    private void ReleasePointerControls(float dt)
    {
        GasPressed = BrakePressed = LeftPressed = RightPressed = HandbrakePressed = BoostPressed = false;
        WheelHeld = false;
        TiltSteer = 0f;
        WheelAngle = MoveTowards(WheelAngle, 0f, wheelReturnSpeed * dt);
    }

    private bool Inside(Vector4 rect, Vector2 p)
    {
        var r = Place(rect);
        return p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.CopySign(maxDelta, d);
    }

    protected internal override void OnFrame()
    {
        var input = World.Input;
        if (input.Blocked || input.PanelUp)
        {
            _pointerWentDown = false;
            return;
        }
        // the inputs are read at the physics step, which a frame may not have: keep the press for it
        if (input.Pointer.WentDown) _pointerWentDown = true;
        else if (!input.Pointer.Down) _pointerWentDown = false;
        var keys = Bindings;
        bool camera = (useKeyboard && keys.KeyWentDown(input, DrivingAction.Camera)) || (useGamepad && keys.ButtonWentDown(input, DrivingAction.Camera));
        if (camera) World.FindComponent<VehicleCamera>()?.ChangeCamera();
    }
}
