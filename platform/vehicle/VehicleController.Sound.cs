/*
 * Keeps the vehicle's sounds as slots whose volume and pitch are rewritten from its motion.
 * SetupSounds creates them at start, one skid slot per wheel included. After that the engine
 * layers are mixed in each physics step, and sounds such as wind and skids in OnFrame, both behind
 * GateSounds, while gear shifts and crashes set and play their own slots. An empty list means
 * there is nothing to update.
 */
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Vehicle;

// The vehicle's sounds as data for the audio layer: which slots exist, how loud, how high.
public partial class VehicleController : ISoundSlots
{
    private readonly List<VehicleSoundSlot> _sounds = new();
    private readonly Random _random = new(7);
    private VehicleSoundSlot? _crash, _gearShift, _blowOff, _engineStart;

    /// <summary>The sound slots; empty when the vehicle was started with sound off.</summary>
    public IReadOnlyList<VehicleSoundSlot> Sounds => _sounds;

    IReadOnlyList<ISoundSlot> ISoundSlots.SoundSlots => _sounds;

    public VehicleSoundSlot? Sound(string name)
    {
        // Names can repeat, as the four skids' do; the first slot added wins.
        foreach (var s in _sounds)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Enables or disables every sound slot that exists, skids included.</summary>
    public void SetSoundsEnabled(bool on)
    {
        foreach (var s in _sounds) s.Enabled = on;
    }

    private void SetupSounds()
    {
        if (_sounds.Count > 0 || !ShouldCreateSounds()) return;
        foreach (var name in VehicleSounds.Sources) _sounds.Add(new VehicleSoundSlot(name, !VehicleSounds.IsOneShot(name)));
        foreach (var w in _wheels)
        {
            w.SkidSound = new VehicleSoundSlot(VehicleSounds.Skid, loop: true);
            _sounds.Add(w.SkidSound);
        }
        _crash = Sound(VehicleSounds.Crash);
        _gearShift = Sound(VehicleSounds.GearShift);
        _blowOff = Sound(VehicleSounds.BlowOff);
        // The gate comes after the slots exist so its switch reaches them. The start sound is made
        // and played only if sound is allowed at this moment.
        if (GateSounds())
        {
            _engineStart = new VehicleSoundSlot(VehicleSounds.EngineStart, loop: false) { Volume = 1f };
            _sounds.Add(_engineStart);
            _engineStart.Play();
        }
    }

    /// <summary>Asks the gate and switches the slots by its answer; false means skip this sound update.</summary>
    private bool GateSounds()
    {
        bool on = IsSoundAllowed();
        OnSoundSwitch(on);
        if (!on)
        {
            // Muted here as well, since an override of OnSoundSwitch need not touch the skids.
            foreach (var w in _wheels)
                if (w.SkidSound != null) w.SkidSound.Volume = 0f;
        }

        return on;
    }

    protected internal override void OnFrame()
    {
        if (!GateSounds() || _sounds.Count == 0) return;
        float kmh = speed;
        // Wind starts at 30 km/h and is full at 180; at 105 it has volume 0.5 and pitch 1.22.
        Set(VehicleSounds.Wind, Math.Clamp((kmh - 30f) / 150f, 0f, 1f), 0.8f + Math.Clamp(kmh / 250f, 0f, 0.6f));
        Set(VehicleSounds.Brake, EffectiveBrake > 0.3f && kmh > 15f && IsGrounded ? Math.Clamp(kmh / 80f, 0.2f, 1f) * EffectiveBrake : 0f, 1f);
        Set(VehicleSounds.Reversing, IsReversing && kmh > 1f ? 0.6f : 0f, 0.8f + Math.Clamp(kmh / 40f, 0f, 0.5f));
        Set(VehicleSounds.Boost, IsBoosting ? 1f : 0f, 1f);
        float r = Math.Clamp((EngineRpm - idleRpm) / MathF.Max(maxRpm - idleRpm, 1f), 0f, 1f);
        Set(VehicleSounds.Turbo, EffectiveThrottle * r * 0.6f, 0.8f + r * 0.8f);
        foreach (var w in _wheels)
        {
            if (w.SkidSound == null) continue;
            w.SkidSound.Volume = w.IsGrounded ? w.SkidAmount : 0f;
            w.SkidSound.Pitch = 0.9f + Math.Clamp(kmh / 300f, 0f, 0.3f);
        }
    }

    private void UpdateEngineSounds()
    {
        if (_sounds.Count == 0) return;
        float r = Math.Clamp((EngineRpm - idleRpm) / MathF.Max(maxRpm - idleRpm, 1f), 0f, 1f);
        // Two thirds of the throttle already brings the on-throttle layers in fully; off takes the
        // remainder.
        float on = Math.Clamp(EffectiveThrottle * 1.5f, 0f, 1f);
        float off = 1f - on;
        float low = 1f - Smooth(0.2f, 0.45f, r);
        float high = Smooth(0.5f, 0.8f, r);
        // Medium fills what low and high leave. At r = 0.3 low is 0.648, high 0 and medium 0.352;
        // from 0.45 to 0.5 medium plays alone.
        float medium = MathF.Max(0f, 1f - low - high);
        float idle = (1f - Smooth(0.02f, 0.15f, r)) * (speed < 10f ? 1f : 0.3f);
        Set(VehicleSounds.EngineLow, low * on, 0.7f + r * 1.1f);
        Set(VehicleSounds.EngineLowOff, low * off * 0.8f, 0.7f + r * 1.1f);
        Set(VehicleSounds.EngineMedium, medium * on, 0.6f + r * 0.9f);
        Set(VehicleSounds.EngineMediumOff, medium * off * 0.8f, 0.6f + r * 0.9f);
        Set(VehicleSounds.EngineHigh, high * on, 0.5f + r * 0.8f);
        Set(VehicleSounds.EngineHighOff, high * off * 0.8f, 0.5f + r * 0.8f);
        Set(VehicleSounds.Idle, idle, 1f);
    }

    private void OnGearShift(bool up)
    {
        if (_sounds.Count == 0 || !IsSoundAllowed()) return;
        if (_gearShift != null)
        {
            _gearShift.Volume = 0.7f;
            _gearShift.Play();
        }
        // Shift runs before UpdateEngine, so EngineRpm here still belongs to the gear being left.
        if (up && EngineRpm > maxRpm * 0.6f && _blowOff != null)
        {
            _blowOff.Volume = 0.8f;
            _blowOff.Play();
        }
    }

    private void PlayCrashSound(float impactSpeed)
    {
        if (_crash == null || !IsSoundAllowed()) return;
        var settings = VehicleSettings.Of(World);
        if (settings.crashClips.Length > 0) _crash.Clip = settings.crashClips[_random.Next(settings.crashClips.Length)];
        // An impact at crashSpeed gets the minimum volume, one at twice that the maximum: with 6
        // m/s, a 9 m/s hit lands halfway.
        float f = Math.Clamp((impactSpeed - crashSpeed) / MathF.Max(crashSpeed, 0.1f), 0f, 1f);
        _crash.Volume = settings.crashMinVolume + (settings.crashMaxVolume - settings.crashMinVolume) * f;
        _crash.Play();
    }

    private void Set(string name, float volume, float pitch)
    {
        foreach (var s in _sounds)
        {
            // The reference test spares a text comparison when both are the same string object. A
            // name without a slot changes nothing.
            if (!ReferenceEquals(s.Name, name) && !string.Equals(s.Name, name, StringComparison.Ordinal)) continue;
            s.Volume = Math.Clamp(volume, 0f, 1f);
            s.Pitch = pitch;
            return;
        }
    }

    private static float Smooth(float a, float b, float x)
    {
        // Eases from 0 at a to 1 at b with flat ends; a and b must differ, or this divides by
        // zero.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
