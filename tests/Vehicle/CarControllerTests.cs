using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Vehicle;

public sealed class FakeBarrier : Component, IBarrierAnimator
{
    public int calls;
    public void Enable_Anim() => calls++;
}

/// <summary>The game's additions to the vehicle: handling step, levelling, righting gate, floor buttons, boost flame, sound gate.</summary>
[Collection(GameCollection.Name)]
public class CarControllerTests
{
    private const float Unchanged = 7.5f;

    public static TheoryData<string, float, float, float, float, float, int, bool, float> DragRules => new()
    {
        // rule, throttle, brake, steer, handbrake, forward speed, gear, grounded, drag
        { "a: braking while rolling back", 0f, 1f, 0f, 0f, -2f, 0, true, 0.05f },
        { "a: not while rolling forward", 0f, 1f, 0f, 0f, 2f, 1, true, 0.1f },
        { "b: throttle while rolling forward", 1f, 0f, 0f, 0f, 2f, 1, true, 0.05f },
        { "b: not while rolling back", 1f, 0f, 0f, 0f, -2f, 1, true, 0.1f },
        { "c: handbrake at full lock left", 0f, 0f, -0.71f, 1f, 2f, 1, true, 0.05f },
        { "c: handbrake at full lock right", 0f, 0f, 0.71f, 1f, 2f, 1, false, 0.05f },
        { "d: handbrake straight on the ground", 0f, 0f, 0f, 1f, 2f, 1, true, 3f },
        { "d: handbrake just inside -0.7", 0f, 0f, -0.69f, 1f, 2f, 2, true, 3f },
        { "d: handbrake just inside 0.7", 0f, 0f, 0.69f, 1f, 2f, 2, true, 3f },
        { "d: handbrake at exactly 0.7 in gear 0", 0f, 0f, 0.7f, 1f, 2f, 0, true, 3f },
        { "d: handbrake at exactly -0.7 in gear 0", 0f, 0f, -0.7f, 1f, 2f, 0, true, 3f },
        { "d: handbrake in the air leaves drag alone", 0f, 0f, 0f, 1f, 2f, 1, false, Unchanged },
        { "e: exactly 0.7 in another gear falls through", 0f, 0f, 0.7f, 1f, 2f, 1, true, 0.1f },
        { "e: exactly -0.7 in reverse falls through", 0f, 0f, -0.7f, 1f, 2f, -1, false, 0.05f },
        { "e: coasting on the ground", 0f, 0f, 0.3f, 0f, 2f, 1, true, 0.1f },
        { "e: coasting in the air", 0f, 0f, 0f, 0f, 2f, 1, false, 0.05f },
    };

    [Theory]
    [MemberData(nameof(DragRules))]
    public void The_handling_step_sets_drag_by_the_first_rule_that_matches(string rule, float g, float b, float s, float h, float vz, int gear, bool grounded, float drag)
    {
        using var rig = new TrackRig(0, line: null);
        rig.Place(grounded ? new Vector3(0, 20, 50) : new Vector3(0, 300, 50), settle: grounded ? 1f : 0.1f);
        Assert.Equal(grounded, rig.Controller.IsGrounded);
        rig.Body.Velocity = new Vector3(0, rig.Body.Velocity.Y, vz);
        rig.Body.drag = Unchanged;
        rig.Controller.throttleInput = g;
        rig.Controller.brakeInput = b;
        rig.Controller.steerInput = s;
        rig.Controller.handbrakeInput = h;
        rig.Controller.CurrentGear = gear;
        rig.Controller.MineControlFtn();
        Assert.True(drag == rig.Body.drag, $"{rule}: drag {rig.Body.drag}, expected {drag}");
        Assert.Equal(grounded ? 0.01f : 0.5f, rig.Body.angularDrag);
    }

    private static TestWorld AirWorld(string scene)
    {
        var templates = new Dictionary<string, string>();
        foreach (var name in new[] { "VehicleBase", "Vehicle0", "Sparks" })
            templates[name] = File.ReadAllText(Path.Combine(TestWorld.GameScenesFolder, "templates", name + ".json"));
        var t = TestWorld.WithScenes(new Dictionary<string, string> { [scene] = """{"objects": [{"name": "Nothing"}]}""" }, templates, game: true);
        t.World.LoadSceneNow(scene);
        return t;
    }

    [Theory]
    [InlineData("Level3", 15f, 0.5f)]
    [InlineData("Level2", 30f, 0.1f)]
    public void An_airborne_car_levels_its_pitch_at_15_degrees_a_second_except_in_Level2(string scene, float pitchAfterOneSecond, float angularDrag)
    {
        using var t = AirWorld(scene);
        var car = t.World.Instantiate(t.World.Template("Vehicle0"), new Vector3(0, 500, 0), Euler.ToQuaternion(new Vector3(-30, 0, 0)));
        car.GetComponent<VehicleInput>()!.IsEnabled = false;
        t.RunFrames(50, GameTime.FixedStep);
        // pitch is read back in 0..360: nose up by 30 is 330
        float noseUp = 360f - car.Transform.EulerAngles.X;
        Assert.Equal(pitchAfterOneSecond, noseUp, 1);
        Assert.Equal(angularDrag, car.GetComponent<PhysicsBody>()!.angularDrag);
        Assert.False(car.GetComponent<CarController>()!.IsGrounded);
    }

    [Fact]
    public void A_car_on_its_roof_rights_itself_after_three_seconds_only_without_a_spawn_point()
    {
        using var rig = new TrackRig(0, line: null);
        rig.Controller.Teleport(new Vector3(0, 21.5f, 50), Euler.ToQuaternion(new Vector3(0, 0, 180)));
        // timeline: lands on its roof within a second; 3 s stuck; righted 3 m up; drops onto its wheels
        float rightedAt = rig.SecondsUntil(() => rig.Car.Transform.Up.Y > 0.99f, 6f);
        Assert.InRange(rightedAt, 3.0f, 4.2f);
        Assert.Equal(0f, rig.Controller.RightingTimer);
        Assert.True(rig.Car.Transform.Position.Y > 22f, "righting lifts the car 3 m");
        Assert.True(Quaternion.Dot(rig.Car.Transform.Rotation, Quaternion.Identity) > 0.9999f, "righting sets every angle to 0");
        rig.Seconds(2f);
        Assert.True(rig.Controller.AllWheelsGrounded);

        using var held = new TrackRig(0, line: null);
        held.Controller.spawn_point = held.World.Find("StartSpeed")!.Transform;
        held.Controller.Teleport(new Vector3(0, 21.5f, 50), Euler.ToQuaternion(new Vector3(0, 0, 180)));
        held.Seconds(6f);
        Assert.True(held.Car.Transform.Up.Y < -0.9f, "with a spawn point the level rights the car, not the controller");
        Assert.True(held.Controller.RightingTimer > 3f);
    }

    private sealed class Buttons : IDisposable
    {
        public Buttons()
        {
            Rig = new TrackRig(0, line: null);
            foreach (var (name, x) in new[] { ("button1", 0f), ("button2", 5f) })
            {
                var o = Rig.World.CreateObject(name);
                o.Transform.Position = new Vector3(x, 21, 50);
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(6, 4, 6);
                box.isTrigger = true;
            }
            Barrier = Rig.World.Find("button2")!.AddComponent<FakeBarrier>();
        }

        public TrackRig Rig { get; }
        public FakeBarrier Barrier { get; }

        /// <summary>Far, on button1 only, on both, on button2 only.</summary>
        public void Go(string where)
        {
            var p = where switch
            {
                "far" => new Vector3(0, 20, 20),
                "b1" => new Vector3(0, 20, 50),
                "both" => new Vector3(2.5f, 20, 50),
                _ => new Vector3(6f, 20, 50),
            };
            Rig.Controller.Teleport(p, Quaternion.Identity);
            Rig.Steps(4);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData("far b1 both", 1, true, true)]
    [InlineData("far b1 far b2", 0, false, true)]
    [InlineData("far b1 both b1 both", 2, true, true)]
    [InlineData("far b1 both far", 1, false, false)]
    public void The_barrier_opens_only_on_entering_a_plate_while_on_both(string moves, int opened, bool on1, bool on2)
    {
        using var b = new Buttons();
        foreach (var m in moves.Split(' ')) b.Go(m);
        Assert.Equal(opened, b.Barrier.calls);
        Assert.Equal(on1, b.Rig.Controller.isTrigButton1);
        Assert.Equal(on2, b.Rig.Controller.isTrigButton2);
    }

    [Fact]
    public void A_kill_zone_named_like_a_button_sets_no_flag()
    {
        using var b = new Buttons();
        b.Rig.World.Find("button1")!.Tag = "WorldBounds";
        b.Go("b1");
        Assert.False(b.Rig.Controller.isTrigButton1);
    }

    [Fact]
    public void The_boost_flame_follows_boost_input_and_throttle()
    {
        using var rig = new TrackRig(0, line: null);
        var flame = rig.Car.FindChild("BoostFlame")!;
        var c = rig.Controller;
        (float Boost, float Throttle, bool On)[] cases = [(2f, 1f, true), (2f, 0.8f, true), (2f, 0.79f, false), (1.5f, 1f, false), (1.51f, 1f, true), (1f, 1f, false)];
        foreach (var (boost, throttle, on) in cases)
        {
            rig.Drive(throttle);
            c.boostInput = boost;
            rig.Steps(1);
            Assert.True(on == flame.ActiveSelf, $"boost {boost}, throttle {throttle}");
            Assert.Equal(on, c.IsBoosting);
        }
        // a vehicle without boost leaves the flame as it is
        c.boostInput = 2f;
        rig.Steps(1);
        c.boostEnabled = false;
        rig.Steps(3);
        Assert.True(flame.ActiveSelf);
        Assert.False(c.IsBoosting);
    }

    private static (data_utility Store, Game_Manager Level) Progress(World world, int sound)
    {
        var store = world.CreateObject("Progress").AddComponent<data_utility>();
        store.sound = sound;
        // the level session stays switched off: only its status matters here
        var holder = world.CreateObject("Level", active: false);
        var level = holder.AddComponent<Game_Manager>();
        Game_Manager.instance = level;
        level.current_Status = GameStatus.Game_Play;
        return (store, level);
    }

    [Fact]
    public void The_vehicle_is_silent_whenever_the_level_is_not_in_play_or_sound_is_off()
    {
        (data_utility Store, Game_Manager Level) p = default;
        using var rig = new TrackRig(0, line: null, before: w => p = Progress(w, 1));
        var c = rig.Controller;
        rig.Drive(throttle: 1f);
        rig.Seconds(1f);
        Assert.NotEmpty(c.Sounds);
        Assert.Contains(c.Sounds, s => s.Name == VehicleSounds.EngineStart && s.PlayCount == 1);
        foreach (var name in VehicleSounds.Sources) Assert.NotNull(c.Sound(name));
        Assert.All(c.Sounds, s => Assert.True(s.Enabled));
        Assert.Contains(c.Sounds, s => s.Name.StartsWith("engine", StringComparison.Ordinal) && s.Volume > 0.1f);

        // timeline: pause, resume, sound switched off, on again
        foreach (var (status, sound, on) in new[] { (GameStatus.Game_Pause, 1, false), (GameStatus.Game_Play, 1, true), (GameStatus.Game_Revive, 1, false), (GameStatus.Game_Play, 0, false), (GameStatus.Game_Play, 1, true) })
        {
            p.Level!.current_Status = status;
            p.Store!.sound = sound;
            c.handbrakeInput = 1f;
            rig.Steps(2);
            Assert.All(c.Sounds, s => Assert.Equal(on, s.Enabled));
            if (!on) Assert.All(c.Wheels, w => Assert.Equal(0f, w.SkidSound!.Volume));
        }
    }

    [Fact]
    public void A_car_started_with_sound_off_has_no_sound_slots_and_a_crash_plays_once_when_on()
    {
        using (var off = new TrackRig(0, line: null, before: w => Progress(w, 0)))
        {
            off.Steps(5);
            Assert.Empty(off.Controller.Sounds);
            off.Controller.soundOnOff(true);
        }

        using var on = new TrackRig(9, before: w => Progress(w, 1));
        on.Pilot!.targetSpeed = 0f;
        on.Pilot.loop = true;
        on.Controller.Teleport(new Vector3(0, 20, 2000), Quaternion.Identity);
        on.Body.Velocity = new Vector3(0, 0, 40);
        on.SecondsUntil(() => on.Controller.LastCrashSpeed > 0f, 10f);
        var crash = on.Controller.Sound(VehicleSounds.Crash)!;
        Assert.True(crash.PlayCount >= 1);
        Assert.Contains(crash.Clip, VehicleSettings.Of(on.World).crashClips);
        Assert.InRange(crash.Volume, VehicleSettings.Of(on.World).crashMinVolume, VehicleSettings.Of(on.World).crashMaxVolume);
    }
}
