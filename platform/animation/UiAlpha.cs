using Zorvanta.Platform.Engine;

namespace Zorvanta.Platform.Animation;

/// <summary>
/// The alpha of an interface object and everything below it (0 clear .. 1 opaque), for clips
/// that fade panels; the interface multiplies it into what it draws.
/// </summary>
public sealed class UiAlpha : Component, IAlphaTarget
{
    public float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    /// <summary>The product of every enabled alpha from this object up to the root.</summary>
    public static float Effective(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiAlpha u && u.IsActiveAndEnabled) a *= Math.Clamp(u.alpha, 0f, 1f);
        }
        return a;
    }
}
