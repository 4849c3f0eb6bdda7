using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Audio;

/// <summary>
/// Plays the sound slots of a component on the same object (a vehicle's): one audio source per
/// slot, on a child object "Sounds", placed with it. Looping slots follow the slot's volume and
/// pitch every frame (the engine layers follow the revs and the throttle that way); one-shot
/// slots play each time they are asked. A disabled slot's source is disabled: silent, and it
/// carries on when the slot is switched on again. The audio system adds one wherever a component
/// has sound slots.
/// </summary>
public sealed class SoundSlotPlayer : Component
{
    /// <summary>Over every slot's own volume.</summary>
    public float volume = 0.6f;

    /// <summary>Within this distance of the listener the sounds are heard at full volume.</summary>
    public float minDistance = 10f;

    private readonly List<Entry> _entries = new();
    private ISoundSlots? _slots;
    private Component? _owner;
    private SceneObject? _holder;

    /// <summary>The source playing each slot, in the slots' order.</summary>
    public AudioSource? SourceOf(ISoundSlot slot)
    {
        foreach (var e in _entries)
            if (e.Slot == slot) return e.Source;
        return null;
    }

    protected internal override void OnCreated()
    {
        foreach (var c in Object.Components)
        {
            if (c is ISoundSlots slots)
            {
                _slots = slots;
                _owner = c;
                break;
            }
        }
    }

    protected internal override void OnLateFrame()
    {
        if (_slots == null || _owner!.IsDestroyed) return;
        var slots = _slots.SoundSlots;
        if (slots.Count != _entries.Count) Bind(slots);
        for (int i = 0; i < _entries.Count; i++) Follow(_entries[i]);
    }

    private void Follow(Entry e)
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
        var clip = ClipFor(slot);
        if (clip != null) source.PlayOneShot(clip, slot.Volume * volume);
    }

    private void Bind(IReadOnlyList<ISoundSlot> slots)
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
            if (slot.Loop) source.clip = ClipFor(slot);
            _entries.Add(new Entry(slot, source));
        }
    }

    private AudioClip? ClipFor(ISoundSlot slot)
    {
        var audio = World.TryService<AudioSystem>();
        if (audio == null) return null;
        if (audio.HasClip(slot.Clip)) return audio.Clip(slot.Clip);
        if (slot.DefaultClip is string fallback && audio.HasClip(fallback)) return audio.Clip(fallback);
        World.Log.Write($"SoundSlotPlayer on '{Object.Path}': no clip for the sound '{slot.Clip}'");
        return null;
    }

    private sealed class Entry(ISoundSlot slot, AudioSource source)
    {
        public ISoundSlot Slot { get; } = slot;
        public AudioSource Source { get; } = source;
        public int Played { get; set; }
    }
}
