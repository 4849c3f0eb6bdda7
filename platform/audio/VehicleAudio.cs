using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Vehicle;

namespace Zorvanta.Platform.Audio;

/// <summary>
/// Plays a vehicle's sound slots: one audio source per slot, on a child object "Sounds", placed
/// with the vehicle. Looping slots follow the slot's volume and pitch every frame (the engine
/// layers follow the revs and the throttle that way); one-shot slots play each time the
/// vehicle asks. A disabled slot's source is disabled: silent, and it carries on when the slot
/// is switched on again. The audio system adds one to every vehicle.
/// </summary>
public sealed class VehicleAudio : Component
{
    /// <summary>Over every slot's own volume.</summary>
    public float volume = 0.6f;

    /// <summary>Within this distance of the listener the vehicle is heard at full volume.</summary>
    public float minDistance = 10f;

    static readonly Dictionary<string, string> SlotClips = new(StringComparer.Ordinal)
    {
        [VehicleSounds.Brake] = "brake",
        [VehicleSounds.EngineHigh] = "engine_high_on",
        [VehicleSounds.EngineHighOff] = "engine_high_off",
        [VehicleSounds.EngineMedium] = "engine_med_on",
        [VehicleSounds.EngineMediumOff] = "engine_med_off",
        [VehicleSounds.EngineLow] = "engine_low_on",
        [VehicleSounds.EngineLowOff] = "engine_low_off",
        [VehicleSounds.Idle] = "engine_idle",
        [VehicleSounds.Reversing] = "reverse",
        [VehicleSounds.Wind] = "wind",
        [VehicleSounds.Boost] = "boost",
        [VehicleSounds.BlowOff] = "blowoff",
        [VehicleSounds.Turbo] = "turbo",
        [VehicleSounds.Crash] = "crash1",
        [VehicleSounds.GearShift] = "gear_shift",
        [VehicleSounds.EngineStart] = "engine_start",
        [VehicleSounds.Skid] = "skid",
    };

    readonly List<Entry> _entries = new();
    VehicleController? _vehicle;
    SceneObject? _holder;

    /// <summary>The source playing each slot, in the vehicle's slot order.</summary>
    public AudioSource? SourceOf(VehicleSoundSlot slot)
    {
        foreach (var e in _entries)
            if (e.Slot == slot) return e.Source;
        return null;
    }

    protected internal override void OnCreated() => _vehicle = GetComponent<VehicleController>();

    protected internal override void OnLateFrame()
    {
        if (_vehicle == null || _vehicle.IsDestroyed) return;
        var slots = _vehicle.Sounds;
        if (slots.Count != _entries.Count) Bind(slots);
        for (int i = 0; i < _entries.Count; i++) Follow(_entries[i]);
    }

    void Follow(Entry e)
    {
        var slot = e.Slot;
        var source = e.Source;
        if (source.IsEnabled != slot.Enabled) source.IsEnabled = slot.Enabled;
        source.pitch = slot.Pitch;
        if (slot.Loop)
        {
            source.volume = slot.Volume * volume;
            if (slot.Enabled && !source.IsPlaying && source.clip != null) source.Play();
            return;
        }
        if (slot.PlayCount == e.Played) return;
        e.Played = slot.PlayCount;
        if (!slot.Enabled) return;
        var clip = ClipFor(slot.Clip);
        if (clip != null) source.PlayOneShot(clip, slot.Volume * volume);
    }

    void Bind(IReadOnlyList<VehicleSoundSlot> slots)
    {
        foreach (var slot in slots)
        {
            if (SourceOf(slot) != null) continue;
            _holder ??= World.CreateObject("Sounds", Object);
            var source = _holder.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = slot.Loop;
            source.spatialBlend = 1f;
            source.minDistance = minDistance;
            source.volume = 0f;
            if (slot.Loop) source.clip = ClipFor(slot.Clip);
            _entries.Add(new Entry(slot, source));
        }
    }

    AudioClip? ClipFor(string name)
    {
        var audio = World.TryService<AudioSystem>();
        if (audio == null) return null;
        if (audio.HasClip(name)) return audio.Clip(name);
        if (SlotClips.TryGetValue(name, out var mapped)) return audio.Clip(mapped);
        World.Log.Write($"VehicleAudio on '{Object.Path}': no clip for the sound '{name}'");
        return null;
    }

    sealed class Entry(VehicleSoundSlot slot, AudioSource source)
    {
        public VehicleSoundSlot Slot { get; } = slot;
        public AudioSource Source { get; } = source;
        public int Played { get; set; }
    }
}
