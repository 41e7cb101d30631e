/*
 * Checks which picture bytes HouseAdRules.CheckPicture accepts and what it says about those it
 * refuses. Two helpers build just enough of a PNG or JPEG header to carry a chosen size, so sizes
 * at and beyond the limits need no real image. The table pairs each picture with a part of the
 * expected problem, or with null where it must pass.
 */
using Ostravel.Services.HouseAds;
using Ostravel.Services.Pictures;

namespace Ostravel.Services.Tests.HouseAds;

public sealed class HouseAdRulesTests
{
    /// <summary>
    /// The 33 bytes are the 8-byte signature and a whole IHDR chunk. Width sits at offset 16 and
    /// height at 20, both big-endian; the remaining bytes, checksum included, stay zero, so these
    /// cases pass only while the check ignores them.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    // SOI, an APP0 segment to skip, then a frame header (baseline or progressive) with the size.
    private static byte[] JpegHeader(int width, int height, byte frame = 0xC0) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x06, (byte)'J', (byte)'F', (byte)'I', (byte)'F',
        0xFF, 0xFF, frame, 0x00, 0x0B, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x01, 0x01, 0x11, 0x00,
    ];

    /// <summary>
    /// The limit is tried from both sides: 4096 passes and 4097 does not. The PNG cut to 20 bytes
    /// still has its width but lost its height. Marker 0xC4 lies among the JPEG frame markers yet
    /// starts a Huffman table, so it must not be read as a frame.
    /// </summary>
    public static TheoryData<string, byte[], string?> Pictures => new()
    {
        { "a drawn seed picture", SeedPictures.CoinChest(), null },
        { "PNG at the largest side", PngHeader(4096, 1), null },
        { "PNG one pixel too wide", PngHeader(4097, 10), "4097x10 pixels" },
        { "PNG of no height", PngHeader(10, 0), "10x0 pixels" },
        { "PNG with a negative size", PngHeader(-1, 10), "-1x10 pixels" },
        { "PNG cut inside its header", PngHeader(10, 10)[..20], "no readable width and height" },
        { "JPEG baseline", JpegHeader(640, 360), null },
        { "JPEG progressive, too tall", JpegHeader(100, 5000, 0xC2), "100x5000 pixels" },
        { "JPEG without a frame before its data", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02], "no readable width and height" },
        { "JPEG whose huffman table is no frame", [0xFF, 0xD8, 0xFF, 0xC4, 0x00, 0x02], "no readable width and height" },
        { "text", "hello"u8.ToArray(), "not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_taken_only_as_a_png_or_jpeg_of_a_size_the_game_shows(string what, byte[] picture, string? problem)
    {
        // Just one of the two results is set: a type when the picture is taken, a problem when it
        // is refused.
        var (type, found) = HouseAdRules.CheckPicture(picture);

        if (problem is null)
        {
            Assert.True(found is null, $"{what}: {found}");
            Assert.NotNull(type);
        }
        else
        {
            Assert.True(found?.Contains(problem, StringComparison.Ordinal) == true, $"{what}: {found}");
            Assert.Null(type);
        }
    }
}
