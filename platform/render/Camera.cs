using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>
/// A view of the scene from this object, looking along its forward (+Z). Enabled cameras draw in
/// order of <see cref="depth"/> into their <see cref="rect"/>; the one tagged "MainCamera" is the main one.
/// Viewport points run from (0, 0) at the bottom left of the camera's rectangle to (1, 1) at its
/// top right, with z the distance ahead of the camera; screen points are pixels from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public ViewportRect rect = ViewportRect.Full;

    /// <summary>Cameras draw from low depth to high; later ones draw over earlier ones.</summary>
    public float depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public CameraClear clearFlags = CameraClear.Sky;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    internal int Slot { get; set; } = -1;

    /// <summary>The main camera of the world: the first enabled camera on an object tagged "MainCamera".</summary>
    public static Camera? Main(World world) => world.TryService<RenderSystem>()?.MainCamera;

    /// <summary>The camera's rectangle in pixels of the current screen, y from the bottom.</summary>
    public PixelRect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize;
            return rect.ToPixels(w, h);
        }
    }

    private (int Width, int Height) ScreenSize => (World.Screen.Width, World.Screen.Height);

    /// <summary>Width over height of the camera's rectangle on the screen.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = ScreenSize;
            var c = rect.Clamped();
            float pw = c.Width * w, ph = c.Height * h;
            return ph > 0 && pw > 0 ? pw / ph : (float)w / Math.Max(1, h);
        }
    }

    /// <summary>World to view space (right-handed, looking down view -Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>View space to clip space; depth 0 at the near plane, 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(farClip);

    /// <summary>The projection with a nearer far plane (the quality level's draw distance).</summary>
    public Matrix4x4 ProjectionFor(float farClip)
    {
        float near = Math.Max(1e-3f, nearClip);
        float far = Math.Max(near * 1.001f, farClip);
        float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, Aspect, near, far);
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);

    /// <summary>The world point at viewport (x, y), z metres ahead of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = Transform;
        float halfH = viewport.Z * TanHalfFov, halfW = halfH * Aspect;
        return t.Position + t.Forward * viewport.Z
            + t.Right * ((viewport.X * 2 - 1) * halfW)
            + t.Up * ((viewport.Y * 2 - 1) * halfH);
    }

    /// <summary>The viewport point of a world point; z is its distance ahead of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        float halfH = z * TanHalfFov, halfW = halfH * Aspect;
        if (MathF.Abs(z) < 1e-6f) return new Vector3(0.5f, 0.5f, z);
        return new Vector3(
            Vector3.Dot(d, t.Right) / halfW * 0.5f + 0.5f,
            Vector3.Dot(d, t.Up) / halfH * 0.5f + 0.5f,
            z);
    }

    /// <summary>Screen pixels (from the bottom left) to the viewport of this camera.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0 ? (screen.X - r.X) / r.Width : 0.5f,
            r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0.5f,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = nearClip });
        var far = ViewportToWorldPoint(viewport with { Z = nearClip + 1f });
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The ray through a screen pixel (from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
}
