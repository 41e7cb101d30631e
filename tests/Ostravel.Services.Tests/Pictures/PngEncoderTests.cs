/*
 * Encodes a tiny canvas and takes the PNG apart again with a small reader of its own, checking
 * signature, chunk order, checksums, header and pixels. The checksum and the inflating do not go
 * through the encoder, so an error there cannot hide itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ostravel.Services.Pictures;

namespace Ostravel.Services.Tests.Pictures;

public sealed class PngEncoderTests
{
    [Fact]
    public void The_file_holds_valid_chunks_whose_image_data_inflates_to_the_pixels()
    {
        var canvas = new Canvas(3, 2);
        canvas.Set(0, 0, new Rgb(255, 0, 0));
        canvas.Set(2, 1, new Rgb(1, 2, 3));

        var png = PngEncoder.Encode(canvas);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the chunk's type and data but not its length.
            Assert.Equal(Crc32(typeAndData), crc);
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            // 4 bytes of length, 4 of type and 4 of checksum surround the data.
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // Width 3, height 2, 8 bits a channel, colour type 2 for RGB, then default compression and
        // filter and no interlacing.
        Assert.Equal(new byte[] { 0, 0, 0, 3, 0, 0, 0, 2, 8, 2, 0, 0, 0 }, chunks[0].Data);

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // Each row is a filter byte of 0 and three pixels of 3 bytes, 10 bytes in all; pixels not
        // set stay black.
        Assert.Equal(new byte[] { 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, /* next row */ 0, 0, 0, 0, 0, 0, 0, 1, 2, 3 }, raw.ToArray());
    }

    // Bit by bit, unlike the encoder's table, so that a wrong table shows.
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            // The negated low bit is all ones or zero, so the polynomial is applied only when a 1
            // is shifted out.
            for (var k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
