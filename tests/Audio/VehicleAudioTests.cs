using Zorvanta.Game.Level;
using Zorvanta.Game.Progress;
using Zorvanta.Platform.Audio;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;
using Zorvanta.Tests.Support;
using Zorvanta.Tests.Vehicle;

namespace Zorvanta.Tests.Audio;

/// <summary>A vehicle on the test track, heard through its sound slots.</summary>
[Collection(GameCollection.Name)]
public sealed class VehicleAudioTests
{
    private static Game_Manager Progress(World world, int sound)
    {
        world.CreateObject("Progress").AddComponent<data_utility>().sound = sound;
        // the level session stays switched off: only its status matters here
        var level = world.CreateObject("Level", active: false).AddComponent<Game_Manager>();
        Game_Manager.instance = level;
        level.current_Status = GameStatus.Game_Play;
        return level;
    }

    private static float Loudest(World world, double seconds)
    {
        var buffer = new float[(int)(seconds * 44100) * 2];
        AudioSystem.Of(world).Mix(buffer, 44100);
        float peak = 0;
        foreach (var s in buffer) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    [Fact]
    public void Every_slot_gets_a_source_whose_pitch_and_volume_follow_the_engine()
    {
        Game_Manager level = null!;
        using var rig = new TrackRig(0, line: null, before: w => level = Progress(w, 1));
        var c = rig.Controller;
        rig.Drive(throttle: 1f);
        rig.Seconds(0.5f);

        var audio = rig.Car.GetComponent<SoundSlotPlayer>()!;
        Assert.NotNull(audio);
        Assert.Equal(c.Sounds.Count, rig.Car.FindChild("Sounds")!.Components.Count);
        var start = audio.SourceOf(c.Sound(VehicleSounds.EngineStart)!)!;
        Assert.Equal(1, start.OneShotsPlaying);

        var lowSlot = c.Sound(VehicleSounds.EngineLow)!;
        var low = audio.SourceOf(lowSlot)!;
        Assert.Same(ClipLibrary.Get("engine_low_on"), low.clip);
        Assert.True(low.IsPlaying);
        float pitchEarly = low.pitch;
        rig.Seconds(2f);
        Assert.Equal(lowSlot.Pitch, low.pitch);
        Assert.Equal(lowSlot.Volume * audio.volume, low.volume, 4);
        Assert.True(low.pitch > pitchEarly, "revs up, pitch up");
        Assert.True(Loudest(rig.World, 0.1) > 0.01f);

        // off the throttle the off-throttle layers take over
        var high = audio.SourceOf(c.Sound(VehicleSounds.EngineHigh)!)!;
        var highOff = audio.SourceOf(c.Sound(VehicleSounds.EngineHighOff)!)!;
        float highOn = high.volume + audio.SourceOf(c.Sound(VehicleSounds.EngineMedium)!)!.volume;
        rig.Drive(throttle: 0f);
        rig.Steps(3);
        Assert.True(high.volume + audio.SourceOf(c.Sound(VehicleSounds.EngineMedium)!)!.volume < highOn);
        Assert.True(highOff.volume + audio.SourceOf(c.Sound(VehicleSounds.EngineMediumOff)!)!.volume > 0f);

        // paused: every source silent, and back on resume
        level.current_Status = GameStatus.Game_Pause;
        rig.Steps(2);
        Assert.All(rig.Car.FindChild("Sounds")!.Components, s => Assert.False(s.IsEnabled));
        Assert.Equal(0f, Loudest(rig.World, 0.1));
        level.current_Status = GameStatus.Game_Play;
        rig.Steps(2);
        Assert.True(low.IsPlaying);
        Assert.True(Loudest(rig.World, 0.1) > 0.01f);
    }

    [Fact]
    public void A_vehicle_started_with_sound_off_has_no_sources()
    {
        using var rig = new TrackRig(0, line: null, before: w => Progress(w, 0));
        rig.Steps(5);
        Assert.Null(rig.Car.FindChild("Sounds"));
        Assert.DoesNotContain(AudioSystem.Of(rig.World).LiveSources, s => s.Object.Parent == rig.Car);
    }
}
