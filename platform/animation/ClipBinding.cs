/*
 * Connects a clip's curves to live objects so that a sample needs no lookups. Create resolves each
 * curve to an object and, by kind, to a shared Pose, an alpha target or a component with its
 * setter; a curve whose object or component is missing is logged and left out. Apply then runs in
 * three steps: every Pose reads its transform, the curves write into poses or straight to their
 * targets, and every Pose writes back what changed.
 */
using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Animation;

/// <summary>
/// A clip's curves resolved against the objects and components of one animated object, made
/// on the first sample. Sampling then only evaluates curves and writes values.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Bound[] _curves;
    private readonly Pose[] _poses;

    private ClipBinding(Bound[] curves, Pose[] poses)
    {
        _curves = curves;
        _poses = poses;
    }

    public static ClipBinding Create(Animation owner, AnimationClip clip)
    {
        var curves = new List<Bound>(clip.Curves.Count);
        var poses = new List<Pose>();
        var root = owner.Object;
        foreach (var c in clip.Curves)
        {
            // An empty path means the animated object itself.
            var target = c.Path.Length == 0 ? root : root.FindChild(c.Path);
            if (target == null)
            {
                Missing(owner, clip, c, $"no object '{c.Path}' below it");
                // Only this curve is dropped; the rest of the clip still binds.
                continue;
            }
            var b = new Bound { Curve = c.Curve, Kind = c.Target.Kind, Axis = c.Target.Axis, Object = target };
            // Active has no case here because it needs nothing beyond the object already stored.
            switch (c.Target.Kind)
            {
                case CurveTargetKind.Position:
                case CurveTargetKind.Rotation:
                case CurveTargetKind.Scale:
                    // Curves for position.x and rotation.y on one object get the same Pose, so
                    // their values end up in one write per transform property.
                    b.Pose = PoseOf(poses, target);
                    break;
                case CurveTargetKind.Alpha:
                    b.Alpha = target.GetComponent<IAlphaTarget>();
                    if (b.Alpha == null)
                    {
                        Missing(owner, clip, c, $"'{target.Path}' has nothing with an alpha (add a UiAlpha)");
                        continue;
                    }
                    break;
                case CurveTargetKind.Field:
                {
                    var type = owner.World.ComponentTypes.Find(c.Target.ComponentType);
                    // An unknown type name is handled like an absent component: logged and
                    // skipped.
                    var component = type == null ? null : target.GetComponent(type);
                    if (component == null)
                    {
                        Missing(owner, clip, c, $"'{target.Path}' has no {c.Target.ComponentType}");
                        continue;
                    }
                    b.Component = component;
                    // Unlike a missing component, a field that can't be animated isn't logged: Get
                    // throws a FormatException, which leaves Create.
                    b.Setter = FieldSetters.Get(type!, c.Target.Field, c.Target.Member);
                    break;
                }
            }
            // Bound is a struct and Add stores a copy, so every field must be set before this
            // point.
            curves.Add(b);
        }
        return new ClipBinding(curves.ToArray(), poses.ToArray());
    }

    /// <summary>Writes every curve's value at the given clip time.</summary>
    public void Apply(float t)
    {
        // Has to come before the curves: it loads the current values, so axes without a curve are
        // written back unchanged.
        for (int i = 0; i < _poses.Length; i++) _poses[i].Begin();
        for (int i = 0; i < _curves.Length; i++)
        {
            // By reference, to avoid copying the struct for each curve.
            ref var b = ref _curves[i];
            if (b.Object.IsDestroyed) continue;
            float v = b.Curve.Evaluate(t);
            switch (b.Kind)
            {
                // Pose is a class and Position a plain field, so indexing by axis (0 to 2) changes
                // the shared pose itself. If two curves drive the same axis, the later one in the
                // clip wins.
                case CurveTargetKind.Position: b.Pose!.Position[b.Axis] = v; b.Pose.Moved = true; break;
                case CurveTargetKind.Rotation: b.Pose!.Euler[b.Axis] = v; b.Pose.Turned = true; break;
                case CurveTargetKind.Scale: b.Pose!.Scale[b.Axis] = v; b.Pose.Scaled = true; break;
                case CurveTargetKind.Active: b.Object.SetActive(v >= 0.5f); break;
                case CurveTargetKind.Alpha: b.Alpha!.Alpha = v; break;
                // A component can be destroyed while its object lives on, so it has its own check.
                case CurveTargetKind.Field: if (!b.Component!.IsDestroyed) b.Setter!(b.Component, v); break;
            }
        }
        // Transforms change only here, after active, alpha and field values have been written.
        for (int i = 0; i < _poses.Length; i++) _poses[i].End();
    }

    private static Pose PoseOf(List<Pose> poses, SceneObject target)
    {
        // A linear search by object, run only while binding; different paths that lead to the same
        // object also share a pose.
        foreach (var p in poses)
            if (p.Object == target) return p;
        var pose = new Pose(target);
        poses.Add(pose);
        return pose;
    }

    private static void Missing(Animation owner, AnimationClip clip, ClipCurve c, string why) =>
        owner.World.Log.Write($"Animation on '{owner.Object.Path}': clip '{clip.Name}' can't animate {c.Property}: {why}");

    /// <summary>
    /// One resolved curve. Kind decides which of the nullable members are set: Pose for position,
    /// rotation and scale, Alpha for alpha, Component and Setter for fields. Apply relies on this
    /// when it uses them without null checks.
    /// </summary>
    private struct Bound
    {
        public AnimationCurve Curve;
        public CurveTargetKind Kind;
        public int Axis;
        public SceneObject Object;
        public Pose? Pose;
        public IAlphaTarget? Alpha;
        public Component? Component;
        public Action<Component, float>? Setter;
    }

    /// <summary>
    /// The transform values of one target, gathered over a sample and written once. Axes no curve
    /// drives keep their current values; rotation starts from the Euler angles the object had
    /// when the clip was bound, since angles read back from a rotation may come out as another
    /// triple for the same rotation.
    /// </summary>
    private sealed class Pose(SceneObject target)
    {
        private readonly Vector3 _baseEuler = target.Transform.LocalEulerAngles;
        public readonly SceneObject Object = target;
        public Vector3 Position, Euler, Scale;
        public bool Moved, Turned, Scaled;

        public void Begin()
        {
            var t = Object.Transform;
            Position = t.LocalPosition;
            Scale = t.LocalScale;
            // With bound angles (10, 0, 0) and only a rotation.y curve at 90, each sample writes
            // (10, 90, 0), whatever the rotation is now.
            Euler = _baseEuler;
            Moved = Turned = Scaled = false;
        }

        public void End()
        {
            if (Object.IsDestroyed) return;
            var t = Object.Transform;
            // The flags limit writes to driven properties, so a clip that only rotates an object
            // never sets its position or scale.
            if (Moved) t.LocalPosition = Position;
            if (Turned) t.LocalRotation = Engine.Euler.ToQuaternion(Euler);
            if (Scaled) t.LocalScale = Scale;
        }
    }
}
