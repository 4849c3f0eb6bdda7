using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Animation;

/// <summary>Teaches a world's scene files to spell animation clips inline.</summary>
public static class AnimationSystem
{
    public static void Install(World world) =>
        world.Values.Register<AnimationClip>(e => AnimationClip.FromJson(e, world.ComponentTypes));
}
