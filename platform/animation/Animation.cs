using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Animation;

/// <summary>
/// Plays named clips on its object and the objects below it, once per frame on scaled time.
/// Each clip has a state (<c>animation["name"]</c>) with its own speed, time and wrap mode;
/// <see cref="Play(string)"/> plays one and stops the others. A disabled component holds still;
/// enabled, it carries on, and with <see cref="playAutomatically"/> it starts its default clip
/// when nothing is playing.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The default clip, played by <see cref="Play()"/> and automatically; a scene may name one of <see cref="clips"/>.</summary>
    public AnimationClip? clip;

    public AnimationClip[] clips = [];

    public bool playAutomatically = true;

    /// <summary>The wrap mode of every state that doesn't set its own.</summary>
    public WrapMode wrapMode;

    private readonly List<AnimationState> _states = new();
    private AnimationClip[]? _builtClips;
    private AnimationClip? _builtDefault;

    /// <summary>The state of a clip by name; an unknown name is an error that says which.</summary>
    public AnimationState this[string name] =>
        GetState(name) ?? throw new KeyNotFoundException($"Animation on '{Object.Path}' has no clip '{name}'");

    public AnimationState? GetState(string name)
    {
        EnsureStates();
        foreach (var s in _states)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public IReadOnlyList<AnimationState> States
    {
        get
        {
            EnsureStates();
            return _states;
        }
    }

    /// <summary>True while any clip plays.</summary>
    public bool AnyPlaying
    {
        get
        {
            EnsureStates();
            foreach (var s in _states)
                if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name].Enabled;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        EnsureStates();
        if (clip == null) return false;
        Play(clip.Name);
        return true;
    }

    /// <summary>
    /// Plays a clip from where its state stands (set its time and speed first to play it from
    /// elsewhere or backwards) and stops every other clip. The pose at that time is applied at once.
    /// </summary>
    public bool Play(string name)
    {
        var state = this[name];
        foreach (var s in _states)
            if (s != state && s.Enabled) Halt(s);
        state.Enabled = true;
        Apply(state, SampleTime(state));
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var s in _states) Halt(s);
    }

    public void Stop(string name) => Halt(this[name]);

    public void Rewind(string name) => this[name].Time = 0f;

    /// <summary>Adds a clip (or replaces the one of that name).</summary>
    public void AddClip(AnimationClip newClip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        if (newClip.IsReference) throw new ArgumentException($"'{newClip.Name}' only names a clip; add the clip itself");
        EnsureStates();
        name ??= newClip.Name;
        _states.RemoveAll(s => string.Equals(s.Name, name, StringComparison.Ordinal));
        _states.Add(new AnimationState(this, newClip, name));
    }

    /// <summary>Applies the pose of every playing clip at its current time, without moving time on.</summary>
    public void Sample()
    {
        EnsureStates();
        foreach (var s in _states)
            if (s.Enabled) Apply(s, SampleTime(s));
    }

    protected internal override void OnEnabled()
    {
        EnsureStates();
        if (playAutomatically && clip != null && !AnyPlaying) Play(clip.Name);
    }

    protected internal override void OnFrame()
    {
        var states = _states;
        if (states.Count == 0) return;
        float dt = Time.FrameDeltaTime;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            Advance(s, dt);
        }
    }

    private void Advance(AnimationState s, float dt)
    {
        s.PreciseTime += (double)s.Speed * dt;
        if (s.EffectiveWrapMode == WrapMode.Once)
        {
            double t = s.PreciseTime;
            bool done = s.Speed >= 0 ? t >= s.Length : t <= 0;
            if (done)
            {
                // the end pose stays; the state stops and rewinds
                Apply(s, s.Speed >= 0 ? s.Length : 0f);
                Halt(s);
                return;
            }
        }
        Apply(s, SampleTime(s));
    }

    /// <summary>Where in the clip the state's time falls under its wrap mode.</summary>
    private static float SampleTime(AnimationState s)
    {
        double t = s.PreciseTime;
        double len = s.Length;
        if (len <= 0) return 0f;
        switch (s.EffectiveWrapMode)
        {
            case WrapMode.Loop:
            {
                double m = t % len;
                return (float)(m < 0 ? m + len : m);
            }
            case WrapMode.PingPong:
            {
                double period = 2 * len;
                double m = t % period;
                if (m < 0) m += period;
                return (float)(m <= len ? m : period - m);
            }
            default:
                return (float)Math.Clamp(t, 0, len);
        }
    }

    private static void Halt(AnimationState s)
    {
        s.Enabled = false;
        s.PreciseTime = 0;
    }

    private void Apply(AnimationState s, float t)
    {
        s.Binding ??= ClipBinding.Create(this, s.Clip);
        s.Binding.Apply(t);
    }

    // the scene (or code) may set clips after the component was created: states follow the fields
    private void EnsureStates()
    {
        if (ReferenceEquals(_builtClips, clips) && ReferenceEquals(_builtDefault, clip)) return;
        if (clips != null)
        {
            foreach (var c in clips)
            {
                if (c == null) continue;
                if (c.IsReference) throw new InvalidOperationException($"Animation on '{Object.Path}': clips must be whole clips, not just the name '{c.Name}'");
                if (!HasState(c.Name)) _states.Add(new AnimationState(this, c, c.Name));
            }
        }

        if (clip != null)
        {
            if (clip.IsReference)
            {
                var named = FindStateClip(clip.Name)
                    ?? throw new InvalidOperationException($"Animation on '{Object.Path}': the default clip '{clip.Name}' is not one of its clips");
                clip = named;
            }
            else if (!HasState(clip.Name))
            {
                _states.Add(new AnimationState(this, clip, clip.Name));
            }
        }
        _builtClips = clips;
        _builtDefault = clip;
    }

    private bool HasState(string name) => FindStateClip(name) != null;

    private AnimationClip? FindStateClip(string name)
    {
        foreach (var s in _states)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s.Clip;
        return null;
    }
}
