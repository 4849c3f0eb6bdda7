using System.Buffers;
using System.IO.Compression;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorvanta.Desktop;

/// <summary>Saves what has been drawn so far as a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Reads the back buffer and writes it to <paramref name="path"/> as an opaque PNG on a worker
    /// thread: the frame that asks pays only for the read-back. Call it after drawing and before
    /// the frame is presented: after the swap the back buffer's contents are undefined. The file
    /// appears whole or not at all; the task fails with the reason when it can't be written.
    /// </summary>
    public static Task SaveBackBufferAsync(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = ArrayPool<Color>.Shared.Rent(width * height);
        try
        {
            device.GetBackBufferData(pixels, 0, width * height);
        }
        catch
        {
            ArrayPool<Color>.Shared.Return(pixels);
            throw;
        }
        var full = Path.GetFullPath(path);
        return Task.Run(() =>
        {
            try
            {
                Write(full, pixels, width, height);
            }
            finally
            {
                ArrayPool<Color>.Shared.Return(pixels);
            }
        });
    }

    private static void Write(string full, Color[] pixels, int width, int height)
    {
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = full + ".tmp";
        try
        {
            using (var file = File.Create(temporary))
            {
                WritePng(file, pixels, width, height);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>
    /// An 8-bit RGB PNG, rows filtered by their left neighbour. The back buffer's alpha is
    /// whatever blending left there, so it is dropped: a viewer would show it as holes.
    /// </summary>
    internal static void WritePng(Stream output, ReadOnlySpan<Color> pixels, int width, int height)
    {
        PngFile.WriteSignature(output);
        PngFile.WriteHeader(output, width, height, 2);

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 3];
            for (int y = 0; y < height; y++)
            {
                row[0] = 1; // Sub: each byte minus the one a pixel to its left
                var line = pixels.Slice(y * width, width);
                byte pr = 0, pg = 0, pb = 0;
                for (int x = 0, i = 1; x < width; x++, i += 3)
                {
                    var c = line[x];
                    row[i] = (byte)(c.R - pr);
                    row[i + 1] = (byte)(c.G - pg);
                    row[i + 2] = (byte)(c.B - pb);
                    pr = c.R;
                    pg = c.G;
                    pb = c.B;
                }
                zlib.Write(row);
            }
        }
        PngFile.WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        PngFile.WriteChunk(output, "IEND", []);
    }
}
