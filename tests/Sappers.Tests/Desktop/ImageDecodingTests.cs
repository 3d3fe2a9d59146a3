/*
 * Checks image decoding on PNG bytes built in memory: a helper draws an image pixel by pixel and
 * encodes it, and the tests compare the decoded size and colours, or expect null for bytes that
 * are no image.
 */
using Raylib_cs;
using Sappers.Desktop;

namespace Sappers.Tests.Desktop;

public unsafe class ImageDecodingTests
{
    /// <summary>A PNG made by raylib's own encoder, so the test needs no image files.</summary>
    static byte[] Png(int width, int height, Func<int, int, Color> pixel)
    {
        var image = Raylib.GenImageColor(width, height, Color.Black);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Raylib.ImageDrawPixel(ref image, x, y, pixel(x, y));
        int size;
        byte* data;
        // Native code reads the file type as a C string, hence the explicit zero byte at its end.
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        Raylib.UnloadImage(image);
        // The bytes are copied to a managed array before the native buffer is freed; after that
        // the pointer is dead.
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        return bytes;
    }

    [Fact]
    public void A_png_decodes_to_its_pixels_with_row_zero_at_the_top()
    {
        var png = Png(3, 2, (x, y) => new Color((byte)(x * 100), (byte)(y * 200), (byte)7, (byte)(255 - x)));

        var texture = new DesktopPlatform().DecodeImage(png, "item.png");

        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // Row 1, column 2 of a picture 3 wide is index 5, drawn as (200, 200, 7, 253).
        var bottomRight = texture.Pixels[1 * 3 + 2];
        Assert.Equal((200 / 255f, 200 / 255f, 7 / 255f, 253 / 255f), (bottomRight.r, bottomRight.g, bottomRight.b, bottomRight.a));
        Assert.Equal(0f, texture.Pixels[0].g);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Bytes_that_are_no_image_decode_to_nothing(byte[] bytes)
    {
        Assert.Null(new DesktopPlatform().DecodeImage(bytes, "broken.png"));
    }
}
