/*
 * Turns a Picture into PNG bytes in memory, and optionally into a file. Encode writes the
 * signature, then the header, the compressed rows and the end marker, in the order the format
 * demands. CompressRows produces the pixel data, and WriteChunk frames each part with its length,
 * type and checksum. The checksum comes from UpdateCrc, which reads a table built once when the
 * class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ostravel.Engine.Platform;

// Writes truecolour-with-alpha PNG, every row with the "Up" filter (one pass, good enough for
// screenshots and flat generated art). The web services keep their own small encoder: they run alone,
// without the engine, and do not reference it for one chunk writer.
public static class PngWriter
{
    internal static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var png = new MemoryStream();
        png.Write(Signature);

        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", CompressRows(picture));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Save(Picture picture, string path)
    {
        var bytes = Encode(picture);
        // The bytes go to a neighbouring file first and are then moved over the target, so a write
        // that fails part way leaves the previous file as it was.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static byte[] CompressRows(Picture picture)
    {
        var stride = picture.Width * 4;
        var row = new byte[stride + 1];
        using var compressed = new MemoryStream();
        // This block must close before ToArray, because the compressor writes its final data and
        // checksum on disposal; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var pixels = picture.Rgba;
            for (var y = 0; y < picture.Height; y++)
            {
                var start = y * stride;
                row[0] = 2; // Up: each byte minus the byte above it
                for (var i = 0; i < stride; i++)
                {
                    var above = y == 0 ? 0 : pixels[start - stride + i];
                    // The cast wraps modulo 256: 10 below 20 is stored as 246, and a reader gets
                    // 10 back from 246 + 20. The first row has zeros above it, so it is stored
                    // unchanged.
                    row[i + 1] = (byte)(pixels[start + i] - above);
                }

                zlib.Write(row);
            }
        }

        return compressed.ToArray();
    }

    internal static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data but not the length; it starts with all bits set and is
        // inverted at the end.
        var crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    /// <summary>
    /// Continues a running value, so consecutive pieces can be fed in without joining them.
    /// </summary>
    internal static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
