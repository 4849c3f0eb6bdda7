using System.Numerics;
using Zorvanta.Platform.Render;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Render;

public class CameraTests
{
    // a camera turned and tilted, so that a mix-up of right, up or handedness shows
    private const string Scene = """
    {"objects": [
      {"name": "Cam", "tag": "MainCamera", "position": [3, 5, -8], "rotation": [20, 35, 0],
       "components": [{"type": "Camera", "fields": {"fieldOfView": 50, "rect": [0, 0.14, 1, 1]}}]},
      {"name": "Overlay", "components": [{"type": "Camera", "fields": {"depth": 2, "rect": [0.5, 0, 0.5, 0.5], "clearFlags": "DepthOnly"}}]}
    ]}
    """;

    public static TheoryData<string> Cameras => new() { "Cam", "Overlay" };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Viewport_points_go_to_the_world_and_back(string name)
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        var cam = t.World.Find(name)!.GetComponent<Camera>()!;

        foreach (var p in (Vector3[])[new(0.5f, 0.5f, 10), new(0, 0, 1), new(1, 1, 50), new(0.2f, 0.9f, 3.5f)])
        {
            var world = cam.ViewportToWorldPoint(p);
            var back = cam.WorldToViewportPoint(world);
            Assert.Equal(p.X, back.X, 4);
            Assert.Equal(p.Y, back.Y, 4);
            Assert.Equal(p.Z, back.Z, 3);
        }

        // the centre lies straight ahead, the corners on the edges of the field of view
        var t0 = cam.Transform;
        Assert.True(Vector3.Distance(t0.Position + t0.Forward * 10, cam.ViewportToWorldPoint(new(0.5f, 0.5f, 10))) < 1e-3f);
        var top = cam.ViewportToWorldPoint(new(0.5f, 1, 10)) - t0.Position;
        float halfFov = MathF.Acos(Vector3.Dot(Vector3.Normalize(top), t0.Forward)) * 180 / MathF.PI;
        Assert.Equal(cam.fieldOfView / 2, halfFov, 2);
        var rightEdge = cam.ViewportToWorldPoint(new(1, 0.5f, 10)) - t0.Position;
        Assert.Equal(cam.Aspect * MathF.Tan(cam.fieldOfView * MathF.PI / 360) * 10, Vector3.Dot(rightEdge, t0.Right), 3);
    }

    [Fact]
    public void The_rectangle_is_cut_to_the_screen_and_sets_the_aspect_and_the_pixels()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        var system = t.World.Service<RenderSystem>();
        var main = Camera.Main(t.World)!;
        var overlay = t.World.Find("Overlay")!.GetComponent<Camera>()!;

        // lifted by 0.14 for the banner: the top 0.14 falls off the screen
        Assert.Equal(new PixelRect(0, 101, 1280, 619), main.PixelRect);
        Assert.Equal(1280f / 619f, main.Aspect, 2);
        Assert.Equal(new PixelRect(640, 0, 640, 360), overlay.PixelRect);
        Assert.Equal(16f / 9f, overlay.Aspect, 3);

        system.World.Screen.Resize(1000, 1000);
        Assert.Equal(1f, overlay.Aspect, 3);
        Assert.Equal(["Cam", "Overlay"], system.CamerasByDepth().Select(c => c.Name));
    }

    [Fact]
    public void Right_is_minus_x_and_a_screen_ray_passes_through_what_it_points_at()
    {
        using var t = TestWorld.WithScenes(new Dictionary<string, string> { ["S"] = Scene }, game: false);
        t.World.LoadSceneNow("S");
        var cam = Camera.Main(t.World)!;
        cam.Transform.Position = Vector3.Zero;
        cam.Transform.Rotation = Quaternion.Identity;

        // looking along +Z with +Y up, the world's -X is on the right of the picture
        Assert.True(cam.WorldToViewportPoint(new Vector3(-2, 0, 10)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 2, 10)).Y > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -10)).Z < 0);

        var target = new Vector3(-3, 1.5f, 20);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(screen);
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        Assert.Equal(cam.nearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }
}
