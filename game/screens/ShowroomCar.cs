using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Render;

namespace Zorvanta.Game.Screens;

/// <summary>
/// A vehicle on show: a copy of the very template the levels spawn, put under this object at load
/// with everything but its looks switched off, so it never drives, sounds or collides.
/// </summary>
public class ShowroomCar : Component, IBuildsAtLoad
{
    public Template? vehicle;
    public string displayName = "";

    /// <summary>The copy on show, once built.</summary>
    public SceneObject? Model { get; private set; }

    public void BuildAtLoad(SceneBuild build)
    {
        if (vehicle == null) throw new SceneValueException(nameof(vehicle), "a vehicle on show needs its template");
        var model = build.Instantiate(vehicle, Object, Vector3.Zero, Quaternion.Identity);
        model.Tag = "Untagged";
        LooksOnly(model);
        Model = model;
    }

    private static void LooksOnly(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is not MeshRenderer) c.IsEnabled = false;
        foreach (var child in o.Children) LooksOnly(child);
    }
}
