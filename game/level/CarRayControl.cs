using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Game.Level;

/// <summary>
/// Sparks where the object crashes into something: a copy of the spark effect at every contact
/// point, each gone two seconds later. After a crash it keeps quiet for half a second.
/// </summary>
/// <remarks>
/// A copy that has had its two seconds is switched off rather than destroyed, and shown again at the
/// next crash: making a copy from its template costs kilobytes, showing one again costs nothing.
/// </remarks>
public class CarRayControl : ContactComponent
{
    public const float QuietSeconds = 0.5f;
    public const float SparkSeconds = 2f;

    /// <summary>Copies made at the start of the level, hidden, so that the first crash makes none while driving.</summary>
    public const int ReadyCopies = 4;

    public Template? hitParticlePrefab;

    /// <summary>Seconds since the level was loaded at the last crash that counted.</summary>
    private float lastHitSoundTime;

    private readonly List<Spark> _copies = new();
    private int _showing;

    public float LastHitTime => lastHitSoundTime;

    /// <summary>Copies on show now.</summary>
    public int SparksShowing => _showing;

    protected override void OnStarted()
    {
        if (hitParticlePrefab == null) return;
        for (int i = 0; i < ReadyCopies; i++) Hide(Make(hitParticlePrefab, Transform.Position));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float now = (float)Time.TimeSinceSceneLoad;
        if (now - lastHitSoundTime <= QuietSeconds) return;
        lastHitSoundTime = now;
        // the finish is no crash, and it quiets the sparks all the same
        if (collision.Object.Name.Contains("Finish", StringComparison.Ordinal)) return;

        var contacts = collision.Contacts;
        if (contacts.Count == 0) return;
        var template = hitParticlePrefab ?? throw new InvalidOperationException($"CarRayControl on '{Object.Path}' has no spark template");
        for (int i = 0; i < contacts.Count; i++) Show(template, contacts[i].Point);
    }

    protected override void OnFrame()
    {
        if (_showing == 0) return;
        double now = Time.TimeSinceStart;
        for (int i = 0; i < _copies.Count; i++)
        {
            var s = _copies[i];
            if (s.Showing && now >= s.Until - 1e-9) Hide(s);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var s in _copies) World.Destroy(s.Object);
        _copies.Clear();
        _showing = 0;
    }

    private void Show(Template template, Vector3 at)
    {
        Spark? copy = null;
        for (int i = 0; i < _copies.Count; i++)
        {
            var s = _copies[i];
            if (s.Object.IsDestroyed || s.Object.IsDestroyRequested)
            {
                if (s.Showing) _showing--;
                _copies.RemoveAt(i--);
                continue;
            }
            if (!s.Showing && s.Template == template) { copy = s; break; }
        }

        if (copy == null)
        {
            copy = Make(template, at);
        }
        else
        {
            var t = copy.Object.Transform;
            t.Position = at;
            t.Rotation = Quaternion.Identity;
            foreach (var part in copy.Parts) part.IsEnabled = true;
            copy.Showing = true;
            _showing++;
        }
        copy.Until = Time.TimeSinceStart + SparkSeconds;
    }

    /// <summary>A new copy, on show.</summary>
    private Spark Make(Template template, Vector3 at)
    {
        var o = World.Instantiate(template, at, Quaternion.Identity);
        var copy = new Spark(template, o, EnabledParts(o)) { Showing = true };
        _copies.Add(copy);
        _showing++;
        return copy;
    }

    private void Hide(Spark s)
    {
        foreach (var part in s.Parts) part.IsEnabled = false;
        s.Showing = false;
        _showing--;
    }

    private static Component[] EnabledParts(SceneObject copy)
    {
        var all = copy.GetComponentsInChildren<Component>();
        all.RemoveAll(static c => !c.IsEnabled);
        return all.ToArray();
    }

    private sealed class Spark(Template template, SceneObject obj, Component[] parts)
    {
        public Template Template { get; } = template;
        public SceneObject Object { get; } = obj;
        public Component[] Parts { get; } = parts;
        public bool Showing { get; set; }
        public double Until { get; set; }
    }
}
