using System.Numerics;

namespace Zorvanta.Platform.Engine;

/// <summary>
/// What a builder (<see cref="IBuildsAtLoad"/>) may do while its scene is loaded: add objects and
/// template copies that come to life with the scene, and name anchors where the objects after it
/// in the file may be put.
/// </summary>
public sealed class SceneBuild
{
    private readonly SceneLoader.BuildContext _ctx;
    private readonly string _file;

    internal SceneBuild(SceneLoader.BuildContext ctx, Component builder, string file)
    {
        _ctx = ctx;
        Builder = builder;
        _file = file;
    }

    public World World => _ctx.World;

    /// <summary>The component being asked to build.</summary>
    public Component Builder { get; }

    /// <summary>A new object under <paramref name="parent"/>; components added to it come to life with the scene.</summary>
    public SceneObject CreateObject(string name, SceneObject parent)
    {
        var o = _ctx.World.CreateObject(name, parent, true);
        _ctx.Built.Add(o);
        return o;
    }

    /// <summary>A copy of a template under <paramref name="parent"/>, placed in the parent's space.</summary>
    public SceneObject Instantiate(Template template, SceneObject parent, Vector3 localPosition, Quaternion localRotation, string? name = null)
    {
        var o = SceneLoader.BuildFromTemplate(_ctx, template, parent, _file, parent.Path);
        if (name != null) o.Name = name;
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation;
        return o;
    }

    /// <summary>Names a place in world space for the objects after the builder in the file ("anchor": NAME).</summary>
    public void DefineAnchor(string name, AnchorFrame frame)
    {
        if (!_ctx.Anchors.TryAdd(name, frame)) throw new SceneValueException("", $"the anchor '{name}' is defined twice");
    }

    public bool TryGetAnchor(string name, out AnchorFrame frame) => _ctx.Anchors.TryGetValue(name, out frame);
}
