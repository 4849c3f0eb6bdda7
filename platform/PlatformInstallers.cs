using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform;

/// <summary>The platform systems every world gets; each system adds its own set-up step here.</summary>
public static class PlatformInstallers
{
    public static IReadOnlyList<Action<World>> All { get; } =
    [
        Ads.AdStandIn.Install, Services.ServiceClient.Install,
        UI.UiSystem.Install,
        Render.RenderSystem.Install,
        Physics.PhysicsSystem.Install,
        Audio.AudioSystem.Install,
        Animation.AnimationSystem.Install,
    ];
}
