using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorvanta.Desktop;

/// <summary>Saves what has been drawn so far as a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Reads the back buffer and writes it to <paramref name="path"/> as an opaque PNG. Call it after
    /// drawing and before the frame is presented: after the swap the back buffer's contents are
    /// undefined. The file appears whole or not at all.
    /// </summary>
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);

        // The back buffer's alpha is whatever blending left there; a viewer would show it as holes.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = full + ".tmp";
        try
        {
            using (var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color))
            {
                texture.SetData(pixels);
                using var file = File.Create(temporary);
                texture.SaveAsPng(file, width, height);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
