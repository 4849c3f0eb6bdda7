using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>A scene's sky, fog and ambient light: copied into the world's <see cref="RenderSettings"/> when enabled.</summary>
public sealed class Atmosphere : Component
{
    public Color AmbientColor = new(0.42f, 0.45f, 0.52f);
    public bool FogEnabled = true;
    public Color FogColor = RenderSettings.DefaultSkyHorizon;
    public float FogStart = 90f;
    public float FogEnd = 520f;
    public Color SkyTopColor = RenderSettings.DefaultSkyTop;
    public Color SkyHorizonColor = RenderSettings.DefaultSkyHorizon;
    public Color SkyBottomColor = RenderSettings.DefaultSkyHorizon;

    protected internal override void OnEnabled() => Apply();

    /// <summary>Puts these values into the world's render settings (again, after changing a field).</summary>
    public void Apply()
    {
        var s = World.TryService<RenderSystem>()?.Settings;
        if (s == null) return;
        s.AmbientColor = AmbientColor;
        s.FogEnabled = FogEnabled;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = Math.Max(FogEnd, FogStart + 0.01f);
        s.SkyTopColor = SkyTopColor;
        s.SkyHorizonColor = SkyHorizonColor;
        s.SkyBottomColor = SkyBottomColor;
    }
}
