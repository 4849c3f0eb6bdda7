using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Engine;

/// <summary>World values are cached; whatever moves in the chain, a read gives what the parent chain says.</summary>
public class TransformTests
{
    // the world position, rotation and scale worked out from scratch, up the chain
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) FromScratch(Transform t)
    {
        var p = t.Parent;
        if (p == null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (pp, pr, ps) = FromScratch(p);
        return (pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    private static void AssertMatches(Transform t)
    {
        var (position, rotation, scale) = FromScratch(t);
        Assert.True(Vector3.Distance(position, t.Position) < 1e-4f, $"{t.Object.Name}: {t.Position} != {position}");
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 0.99999f, $"{t.Object.Name}: {t.Rotation} != {rotation}");
        Assert.True(Vector3.Distance(scale, t.LossyScale) < 1e-4f, $"{t.Object.Name}: {t.LossyScale} != {scale}");
        var m = t.LocalToWorld;
        Assert.True(Vector3.Distance(position, m.Translation) < 1e-3f, $"{t.Object.Name}: matrix at {m.Translation}");
    }

    public static TheoryData<string> Moves => new() { "grandparent moves", "grandparent turns", "parent scales", "child moves", "child set in world", "reparented keeping world", "reparented keeping local", "made a root" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_chain_read_before_and_after_a_change_gives_what_the_chain_says(string move)
    {
        using var t = TestWorld.WithScenes(game: false);
        var w = t.World;
        var grand = w.CreateObject("Grand");
        var parent = w.CreateObject("Parent", grand);
        var child = w.CreateObject("Child", parent);
        var other = w.CreateObject("Other");
        grand.Transform.LocalPosition = new Vector3(10, 0, 0);
        grand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        parent.Transform.LocalPosition = new Vector3(0, 2, 3);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.LocalPosition = new Vector3(-5, 1, 0);
        other.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        AssertMatches(child.Transform);
        int version = child.Transform.WorldVersion;

        var target = new Vector3(3, 4, 5);
        switch (move)
        {
            case "grandparent moves": grand.Transform.LocalPosition += new Vector3(0, 5, 0); break;
            case "grandparent turns": grand.Transform.Rotate(new Vector3(0, 0, 30)); break;
            case "parent scales": parent.Transform.LocalScale = new Vector3(1, 3, 0.5f); break;
            case "child moves": child.Transform.LocalPosition = new Vector3(0, 0, 2); break;
            case "child set in world": child.Transform.Position = target; break;
            case "reparented keeping world": child.SetParent(other); break;
            case "reparented keeping local": child.SetParent(other, keepWorld: false); break;
            case "made a root": child.SetParent(null, keepWorld: false); break;
        }

        AssertMatches(child.Transform);
        AssertMatches(parent.Transform);
        Assert.NotEqual(version, child.Transform.WorldVersion);
        if (move == "child set in world") Assert.True(Vector3.Distance(target, child.Transform.Position) < 1e-4f);
        if (move == "reparented keeping world") Assert.Equal(other, child.Parent);
    }

    [Fact]
    public void Moving_something_else_leaves_the_cached_world_version_alone()
    {
        using var t = TestWorld.WithScenes(game: false);
        var w = t.World;
        var parent = w.CreateObject("Parent");
        var child = w.CreateObject("Child", parent);
        var sibling = w.CreateObject("Sibling", parent);
        int version = child.Transform.WorldVersion;
        sibling.Transform.LocalPosition = new Vector3(1, 2, 3);
        _ = child.Transform.Position;
        Assert.Equal(version, child.Transform.WorldVersion);
        parent.Transform.LocalPosition = new Vector3(0, 1, 0);
        Assert.NotEqual(version, child.Transform.WorldVersion);
    }
}
