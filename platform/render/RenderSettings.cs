using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Render;

/// <summary>The look of the world around the scene: ambient light, fog and sky. Reset by every scene load.</summary>
public sealed class RenderSettings
{
    public static readonly Color DefaultSkyTop = new(0.23f, 0.52f, 0.90f);
    public static readonly Color DefaultSkyHorizon = new(0.80f, 0.90f, 0.98f);

    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; }

    public bool FogEnabled { get; set; }

    /// <summary>What distant things fade into; keep it near the sky's horizon colour.</summary>
    public Color FogColor { get; set; }

    /// <summary>Distance from the camera where fog starts, metres.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance where everything is fog. The quality level's draw distance may bring it nearer.</summary>
    public float FogEnd { get; set; }

    /// <summary>The sky straight up.</summary>
    public Color SkyTopColor { get; set; }

    /// <summary>The sky at the horizon.</summary>
    public Color SkyHorizonColor { get; set; }

    /// <summary>Below the horizon, where the ground has faded into fog: keep it the fog colour so the two meet without a seam.</summary>
    public Color SkyBottomColor { get; set; }

    public RenderSettings() => Reset();

    public void Reset()
    {
        AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        FogEnabled = true;
        FogColor = DefaultSkyHorizon;
        FogStart = 90f;
        FogEnd = 520f;
        SkyTopColor = DefaultSkyTop;
        SkyHorizonColor = DefaultSkyHorizon;
        SkyBottomColor = DefaultSkyHorizon;
    }
}
