using System.Buffers.Binary;
using StbImageSharp;
using Xunit;
using Zorvanta.Desktop;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Desktop;

public sealed class GameIconTests
{
    private static readonly string Png = Checkout.PathOf("desktop", "release", "zorvanta.png");
    private static readonly string Ico = Checkout.PathOf("desktop", "release", "zorvanta.ico");

    // The icon files that ship are the painting written out. After changing the painting:
    // ZORVANTA_WRITE_ICONS=1 dotnet test --filter GameIconTests
    [Fact]
    public void Release_icon_files_show_the_icon_as_painted()
    {
        if (Environment.GetEnvironmentVariable("ZORVANTA_WRITE_ICONS") == "1")
        {
            File.WriteAllBytes(Png, GameIcon.Png(GameIcon.PngSize));
            File.WriteAllBytes(Ico, GameIcon.Ico());
        }
        const string Redo = "; write them again with ZORVANTA_WRITE_ICONS=1 dotnet test --filter GameIconTests";

        var png = ImageResult.FromMemory(File.ReadAllBytes(Png), ColorComponents.RedGreenBlueAlpha);
        Assert.True(png.Data.AsSpan().SequenceEqual(GameIcon.Paint(GameIcon.PngSize)), "zorvanta.png is not the icon as painted" + Redo);

        var ico = File.ReadAllBytes(Ico);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(GameIcon.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var image = ImageResult.FromMemory(ico.AsSpan(offset, length).ToArray(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (image.Width, image.Height));
            Assert.True(image.Data.AsSpan().SequenceEqual(GameIcon.Paint(size)), $"the {size} px image of zorvanta.ico is not the icon as painted" + Redo);
        }
    }

    // a rounded tile: see-through corners, an opaque middle, the amber road crossing it
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void Icon_is_a_rounded_tile_with_the_road_across_it(int size)
    {
        var pixels = GameIcon.Paint(size);
        byte Alpha(int x, int y) => pixels[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 10));
        Assert.Equal(255, Alpha(size / 10, size / 2));

        // beside the centre line in the middle of the Z's diagonal: amber road, far more red than blue
        int i = ((int)(size * 0.538f) * size + (int)(size * 0.532f)) * 4;
        Assert.True(pixels[i] > 200 && pixels[i + 2] < 100, $"the road pixel is ({pixels[i]}, {pixels[i + 1]}, {pixels[i + 2]})");
    }
}
