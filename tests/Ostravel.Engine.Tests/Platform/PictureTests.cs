/*
 * Checks Picture and PngWriter against each other and against the PNG format. Encoded pictures are
 * decoded again and compared pixel by pixel, and the chunks are walked by hand with a separate
 * CRC. The rest covers solid fills, undecodable data and buffers that do not fit the size.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class PictureTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 9)]
    public void PngWriterOutputDecodesToTheSamePixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed comes from the size, 95 for 3 by 2, so a failing case repeats with the same
        // pixels.
        new Random(width * 31 + height).NextBytes(rgba);
        var picture = new Picture(width, height, rgba, "noise");

        var decoded = Picture.Decode(PngWriter.Encode(picture), "noise.png");

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Rgba);
        Assert.Equal("noise.png", decoded.Name);
    }

    [Fact]
    public void PngChunksCarryValidCrcs()
    {
        var png = PngWriter.Encode(Picture.Solid(4, 4, 10, 20, 30, 40));

        // Signature, then length-type-data-crc chunks to the end.
        var offset = 8;
        var types = new List<string>();
        while (offset < png.Length)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            // The CRC covers the four type bytes and the data but not the length field, so the
            // slice starts at offset + 4.
            var typeAndData = png.AsSpan(offset + 4, 4 + length);
            var crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            Assert.Equal(Crc32(typeAndData), crc);
            types.Add(System.Text.Encoding.ASCII.GetString(typeAndData[..4]));
            // Length, type and CRC take four bytes each. IHDR holds 13 data bytes, so the walk
            // goes from 8 to 33.
            offset += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        Assert.Equal(png.Length, offset);
    }

    [Fact]
    public void SolidFillsEveryPixel()
    {
        var picture = Picture.Solid(3, 2, 1, 2, 3, 4);

        // Index 4 maps to x 1, y 1. The packed value has red in the highest byte and alpha in the
        // lowest.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(0x01020304u, picture.PixelAt(i % 3, i / 3)));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l', (byte)'>' })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void DataThatIsNotAPictureThrowsFormatExceptionNamingIt(byte[] data)
    {
        var e = Assert.Throws<FormatException>(() => Picture.Decode(data, "flags/xx"));

        Assert.Contains("\"flags/xx\"", e.Message);
    }

    [Fact]
    public void PixelsBufferMustMatchTheSize()
    {
        // A 2 by 2 picture needs 16 bytes. In the next case the empty buffer does match 0 by 2, so
        // the zero width itself must be refused.
        Assert.Throws<ArgumentException>(() => new Picture(2, 2, new byte[15]));
        Assert.Throws<ArgumentException>(() => new Picture(0, 2, []));
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Bitwise, independent of the writer's table.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
