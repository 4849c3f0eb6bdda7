using Zorvanta.Platform.Engine;

namespace Zorvanta.Tests.Render;

/// <summary>A behaviour that could move its object: static batching must leave such objects alone.</summary>
public sealed class RenderProbeMover : Component
{
    public float speed;

    protected override void OnFrame() => Transform.LocalPosition += new System.Numerics.Vector3(speed * Time.DeltaTime, 0, 0);
}
