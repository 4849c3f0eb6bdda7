using System.Numerics;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// derived through the parent chain and cached: a read checks the chain's versions and works out
/// again only what moved. Y is up; an object looks along its local +Z.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // world values as last worked out, and what they were worked out from
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private bool _matrixValid;
    private int _worldVersion;
    private int _cachedVersion = -1;
    private Transform? _cachedParent;
    private int _cachedParentWorldVersion = -1;

    // who hears of moves: the watcher of this transform, and how many are watched in its subtree
    private ITransformWatcher? _watcher;
    private int _watchedBelow;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent => Object.Parent?.Transform;

    /// <summary>Bumped on every change of this transform's local values, so caches can tell it moved.</summary>
    public int Version { get; private set; }

    /// <summary>Changes whenever the world position, rotation or scale may have changed: this transform, a parent, or a new parent.</summary>
    public int WorldVersion
    {
        get
        {
            Refresh();
            return _worldVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    /// <summary>Tells <paramref name="watcher"/> of every move of this transform from now on; one watcher per transform.</summary>
    public void Watch(ITransformWatcher watcher)
    {
        if (_watcher == watcher) return;
        if (_watcher != null) throw new InvalidOperationException($"'{Object.Path}' is watched already");
        _watcher = watcher;
        for (var t = this; t != null; t = t.Parent) t._watchedBelow++;
    }

    public void Unwatch(ITransformWatcher watcher)
    {
        if (_watcher != watcher) return;
        _watcher = null;
        for (var t = this; t != null; t = t.Parent) t._watchedBelow--;
    }

    private void Changed()
    {
        Version++;
        Moved();
    }

    // tells the watchers in this subtree, going down only where someone watches
    internal void Moved()
    {
        if (_watchedBelow == 0) return;
        _watcher?.TransformMoved(this);
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Moved();
    }

    /// <summary>This subtree leaves its parent (<paramref name="leaving"/>) or joins one: the watched count up the chain follows.</summary>
    internal void CountWatchedUnder(Transform? parent, bool leaving)
    {
        if (_watchedBelow == 0) return;
        int n = leaving ? -_watchedBelow : _watchedBelow;
        for (var t = parent; t != null; t = t.Parent) t._watchedBelow += n;
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _position;
        }
        set
        {
            var p = Parent;
            LocalPosition = p == null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }
        set
        {
            var p = Parent;
            LocalRotation = p == null ? value : Quaternion.Inverse(p.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring the shear that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The object's right: its local -X, since the world is right-handed with +Z forward.</summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var s = _lossyScale;
        var v = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object about its own axes by the given Euler angles in degrees.</summary>
    public void Rotate(Vector3 degrees) => LocalRotation = _localRotation * Euler.ToQuaternion(degrees);

    /// <summary>World matrix: scale, then rotation, then translation, composed up the parent chain.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            if (!_matrixValid)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                var p = Parent;
                _localToWorld = p == null ? local : local * p.LocalToWorld;
                _matrixValid = true;
            }
            return _localToWorld;
        }
    }

    // Works the world values out again when this transform, its parent or a parent's world moved
    // since the last time; otherwise only compares versions up the chain.
    private void Refresh()
    {
        var p = Parent;
        int parentWorld = 0;
        if (p != null)
        {
            p.Refresh();
            parentWorld = p._worldVersion;
        }
        if (_cachedVersion == Version && ReferenceEquals(_cachedParent, p) && _cachedParentWorldVersion == parentWorld) return;
        if (p == null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _position = p._position + Vector3.Transform(_localPosition * p._lossyScale, p._rotation);
            _rotation = Quaternion.Normalize(p._rotation * _localRotation);
            _lossyScale = p._lossyScale * _localScale;
        }
        _matrixValid = false;
        _cachedVersion = Version;
        _cachedParent = p;
        _cachedParentWorldVersion = parentWorld;
        _worldVersion++;
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
