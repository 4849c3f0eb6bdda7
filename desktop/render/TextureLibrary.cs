using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Graphics;
using Zorvanta.Platform.Render;
using EngineColor = Zorvanta.Platform.Engine.Color;

namespace Zorvanta.Desktop.Render;

/// <summary>
/// The procedural textures on the GPU, with their mip levels. The grey patterns are painted on
/// worker threads from the moment the game starts; a material with a second colour gets its own
/// painted copy, all of a scene's at once when it loads (painted side by side, then uploaded).
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    // painting is the slow part and needs no device: it starts before the window exists
    private static readonly Lazy<Task<Dictionary<TextureKind, byte[][]>>> GreyLevels = new(() => Task.Run(PaintGrey));
    private static readonly ConcurrentDictionary<TextureKind, Lazy<float[]>> Masks = new();

    private readonly GraphicsDevice _device;
    private readonly Action _uploaded;
    private readonly Dictionary<TextureKind, Texture2D> _grey = new();
    private readonly Dictionary<(TextureKind, EngineColor, EngineColor), Texture2D> _painted = new();
    private readonly List<(TextureKind Kind, EngineColor First, EngineColor Second)> _missing = new();

    /// <param name="uploaded">Told after each texture is made: making one rebinds GL state.</param>
    public TextureLibrary(GraphicsDevice device, Action uploaded)
    {
        _device = device;
        _uploaded = uploaded;
        foreach (var (kind, levels) in GreyLevels.Value.Result) _grey[kind] = Upload(levels);
    }

    /// <summary>Starts painting the grey patterns in the background; the first library waits for them.</summary>
    public static void StartPainting() => _ = GreyLevels.Value;

    /// <summary>The white spot with a soft edge in its alpha: particles and blob shadows.</summary>
    public Texture2D Spot => _grey[TextureKind.Spot];

    /// <summary>
    /// The texture a material draws with, and whether its colours are in it already (then the
    /// effect's diffuse colour is white); null for an untextured material.
    /// </summary>
    public Texture2D? For(Material m, out bool painted)
    {
        painted = false;
        if (m.Texture == TextureKind.None) return null;
        if (m.SecondColor is not { } second || m.Texture == TextureKind.Spot) return _grey[m.Texture];
        painted = true;
        var key = (m.Texture, m.Color.WithAlpha(1), second.WithAlpha(1));
        if (!_painted.TryGetValue(key, out var t))
        {
            t = Upload(Levels(Paint(key.Item1, key.Item2, key.Item3)));
            _painted[key] = t;
            _uploaded();
        }
        return t;
    }

    /// <summary>Paints the textures of these materials that don't exist yet, side by side, and uploads them.</summary>
    public void PaintAhead(IEnumerable<Material> materials)
    {
        _missing.Clear();
        foreach (var m in materials)
        {
            if (m.Texture is TextureKind.None or TextureKind.Spot || m.SecondColor is not { } second) continue;
            var key = (m.Texture, m.Color.WithAlpha(1), second.WithAlpha(1));
            if (!_painted.ContainsKey(key) && !_missing.Contains(key)) _missing.Add(key);
        }
        if (_missing.Count == 0) return;
        var levels = new byte[_missing.Count][][];
        Parallel.For(0, _missing.Count, i => levels[i] = Levels(Paint(_missing[i].Kind, _missing[i].First, _missing[i].Second)));
        for (int i = 0; i < _missing.Count; i++) _painted[_missing[i]] = Upload(levels[i]);
        _uploaded();
    }

    private static byte[] Paint(TextureKind kind, EngineColor first, EngineColor second) =>
        ProceduralTexture.Paint(Masks.GetOrAdd(kind, k => new Lazy<float[]>(() => ProceduralTexture.Mask(k))).Value, kind, first, second);

    private static Dictionary<TextureKind, byte[][]> PaintGrey()
    {
        var kinds = Enum.GetValues<TextureKind>().Where(k => k != TextureKind.None).ToArray();
        var levels = new byte[kinds.Length][][];
        Parallel.For(0, kinds.Length, i =>
        {
            var kind = kinds[i];
            float low = ProceduralTexture.DefaultLow(kind);
            levels[i] = Levels(kind == TextureKind.Spot
                ? Paint(kind, EngineColor.White, EngineColor.White)
                : Paint(kind, EngineColor.White, new EngineColor(low, low, low)));
        });
        var result = new Dictionary<TextureKind, byte[][]>();
        for (int i = 0; i < kinds.Length; i++) result[kinds[i]] = levels[i];
        return result;
    }

    // the image and its mip levels down to one pixel
    private static byte[][] Levels(byte[] rgba)
    {
        var levels = new List<byte[]> { rgba };
        for (int size = ProceduralTexture.DefaultSize; size > 1; size /= 2) levels.Add(ProceduralTexture.HalfSize(levels[^1], size));
        return levels.ToArray();
    }

    private Texture2D Upload(byte[][] levels)
    {
        int size = ProceduralTexture.DefaultSize;
        var t = new Texture2D(_device, size, size, true, SurfaceFormat.Color);
        for (int i = 0; i < t.LevelCount && i < levels.Length; i++) t.SetData(i, null, levels[i], 0, levels[i].Length);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _grey.Values) t.Dispose();
        foreach (var t in _painted.Values) t.Dispose();
    }
}
