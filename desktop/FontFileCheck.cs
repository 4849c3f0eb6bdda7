using System.Buffers.Binary;

namespace Zorvanta.Desktop;

/// <summary>
/// Checks a font file's table directory before the rasteriser sees it. The rasteriser reads the
/// file through raw pointers without bounds checks, so a truncated or damaged file would crash the
/// process instead of failing with a message.
/// </summary>
internal static class FontFileCheck
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    /// <summary>What is wrong with the file, or null when its tables are where it says they are.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize)
        {
            return "the file is too short to be a font";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == Tag("ttcf"))
        {
            return "it is a font collection (.ttc), not a single font";
        }
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO"))
        {
            return "it does not start like a TrueType or OpenType font";
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tableCount == 0 || HeaderSize + tableCount * RecordSize > data.Length)
        {
            return "its table directory is damaged or cut short";
        }

        int cmap = -1, cmapLength = 0;
        bool head = false, hhea = false, hmtx = false, maxp = false, glyf = false, loca = false, cff = false;
        for (var i = 0; i < tableCount; i++)
        {
            var record = data.Slice(HeaderSize + i * RecordSize, RecordSize);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
            {
                return "a table runs past the end of the file";
            }

            // The minimum lengths cover the fields the rasteriser reads at fixed places.
            if (tag == Tag("cmap") && length >= 4)
            {
                cmap = (int)offset;
                cmapLength = (int)length;
            }
            head |= tag == Tag("head") && length >= 54;
            hhea |= tag == Tag("hhea") && length >= 36;
            maxp |= tag == Tag("maxp") && length >= 6;
            hmtx |= tag == Tag("hmtx") && length >= 4;
            glyf |= tag == Tag("glyf");
            loca |= tag == Tag("loca");
            cff |= tag == Tag("CFF ");
        }

        if (cmap < 0 || !head || !hhea || !maxp || !hmtx || !((glyf && loca) || cff))
        {
            return "it lacks tables every font has (cmap, head, hhea, hmtx, maxp and outlines)";
        }

        var map = data.Slice(cmap, cmapLength);
        int subtableCount = BinaryPrimitives.ReadUInt16BigEndian(map[2..]);
        if (subtableCount == 0 || 4 + subtableCount * 8 > map.Length)
        {
            return "its character map is damaged";
        }
        for (var i = 0; i < subtableCount; i++)
        {
            var subtable = BinaryPrimitives.ReadUInt32BigEndian(map[(4 + i * 8 + 4)..]);
            if ((ulong)subtable + 4 > (ulong)map.Length)
            {
                return "its character map points outside itself";
            }
        }
        return null;
    }

    private static uint Tag(string name) =>
        (uint)name[0] << 24 | (uint)name[1] << 16 | (uint)name[2] << 8 | name[3];
}
