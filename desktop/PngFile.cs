using System.Buffers.Binary;
using System.IO.Compression;

namespace Zorvanta.Desktop;

/// <summary>The parts of a PNG file that screenshots and the icon share.</summary>
internal static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void WriteSignature(Stream output) =>
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

    /// <summary>The IHDR chunk of an 8-bit image: colour type 2 is RGB, 6 is RGBA.</summary>
    public static void WriteHeader(Stream output, int width, int height, byte colourType)
    {
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = colourType;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR", header);
    }

    /// <summary>An 8-bit RGBA PNG, compressed as small as it goes: for files that ship, not for screenshots.</summary>
    public static void WriteRgba(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        WriteSignature(output);
        WriteHeader(output, width, height, 6);
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                row[0] = 1; // Sub: each byte minus the one a pixel to its left
                var line = rgba.Slice(y * stride, stride);
                for (int i = 0; i < stride; i++) row[1 + i] = (byte)(line[i] - (i >= 4 ? line[i - 4] : 0));
                zlib.Write(row);
            }
        }
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", []);
    }

    public static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        output.Write(name);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFF, name), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
