/*
 * Converts a grid of heights between an array of floats and the bytes of a grey PNG. Decode walks
 * the file's chunks, checks each one, joins the compressed pixel data, inflates it and then undoes
 * the row filters from the top row down, because a row may be stored as differences from the one
 * above. EncodePng goes the other way with the simplest form Decode accepts: 16 bits, one data
 * chunk and no row filter. Both lean on PngWriter for the signature, and for the checksum or the
 * chunk writing.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Content;

/// <summary>
/// A grid of ground heights kept as a grey PNG under content/heightmaps, so that a designer can open and paint
/// it: pixel (x, y) is sample (i = x, j = y), black is 0 and white is 1 (of the terrain's height). 16-bit grey
/// is the stored form; 8-bit grey is read too.
/// </summary>
public sealed class HeightMap
{
    /// <summary>
    /// Bounds the buffers Decode allocates: at 4096 × 4096 and 16 bits the inflated rows take (8192
    /// + 1) × 4096 = 33,558,528 bytes, well inside an int.
    /// </summary>
    private const int MaxSide = 4096;

    /// <summary>
    /// Keeps the given array itself, so a later change to it by the caller shows in Samples. Sample
    /// (x, y) stands at y * width + x, which is why the length must match exactly.
    /// </summary>
    public HeightMap(string name, int width, int height, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (width < 1 || height < 1 || samples.Length != width * height)
            throw new ArgumentException($"height map \"{name}\": {samples.Length} samples do not fill {width} × {height}");
        Name = name;
        Width = width;
        Height = height;
        Samples = samples;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row by row, each from 0 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Reads a non-interlaced grey PNG of 8 or 16 bits; anything else is a <see cref="FormatException"/> that says why.</summary>
    public static HeightMap Decode(byte[] png, string name)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(PngWriter.Signature))
            throw new FormatException("not a PNG file");
        int width = 0, height = 0, depth = 0;
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        int at = 8;
        while (at < png.Length && !sawEnd)
        {
            // A chunk takes at least 12 bytes: 4 of length, 4 of type and 4 of checksum, with the
            // data between the last two.
            if (png.Length - at < 12)
                throw new FormatException("the PNG file is cut short");
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The length comes from the file, so it is compared by subtraction: adding 12 to a
            // huge length could overflow and pass the test.
            if (length < 0 || length > png.Length - at - 12)
                throw new FormatException("the PNG file is cut short");
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length. It is run over the two
            // in turn, starting from all ones and inverted at the end, as PNG defines it.
            if ((PngWriter.UpdateCrc(PngWriter.UpdateCrc(0xFFFFFFFFu, png.AsSpan(at + 4, 4)), data) ^ 0xFFFFFFFFu) != crc)
                throw new FormatException($"the PNG chunk {type} is damaged (checksum mismatch)");
            // Other chunk types have no case: their checksum is still verified, then they are
            // stepped over.
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                        throw new FormatException("the PNG header is malformed");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // After width and height, byte 8 is the bit depth, byte 9 the colour type (0
                    // is grey) and byte 12 the interlace method (0 is none).
                    depth = data[8];
                    if (data[9] != 0)
                        throw new FormatException($"a height map must be a grey PNG, this one has colour type {data[9]}");
                    if (depth is not (8 or 16))
                        throw new FormatException($"a height map must have 8 or 16 bits per sample, this one has {depth}");
                    if (data[12] != 0)
                        throw new FormatException("a height map must not be interlaced");
                    if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
                        throw new FormatException($"a height map must be from 1 to {MaxSide} pixels a side, this one is {width} × {height}");
                    sawHeader = true;
                    break;
                case "IDAT":
                    // The image data may be split over several chunks that form one compressed
                    // stream, so the pieces are joined before any is inflated.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            at += 12 + length;
        }
        if (!sawHeader)
            throw new FormatException("the PNG file has no header");
        if (!sawEnd)
            throw new FormatException("the PNG file is cut short (no end chunk)");

        int bytesPerSample = depth / 8;
        int stride = width * bytesPerSample;
        // Each row is preceded by one byte naming its filter, hence stride + 1: a 16-bit map 3
        // pixels wide has a stride of 6 and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        try
        {
            // Writing left the position at the end; without going back, the decompressor would
            // find nothing to read.
            idat.Position = 0;
            using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
            zlib.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new FormatException("the PNG image data is damaged or too short");
        }

        var samples = new float[width * height];
        // Starts as zeros, which is what PNG prescribes as the row above the first one.
        var previous = new byte[stride];
        var row = new byte[stride];
        float scale = depth == 16 ? 65535f : 255f;
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, bytesPerSample, y);
            for (int x = 0; x < width; x++)
            {
                // 16-bit samples are stored high byte first: the bytes 128 and 0 make 32768, which
                // scales to about 0.50001.
                int v = depth == 16 ? (row[2 * x] << 8) | row[2 * x + 1] : row[x];
                samples[y * width + x] = v / scale;
            }
            (previous, row) = (row, previous);
        }
        return new HeightMap(name, width, height, samples);
    }

    /// <summary>The map as a 16-bit grey PNG; samples outside 0..1 are clamped.</summary>
    public byte[] EncodePng()
    {
        using var png = new MemoryStream();
        png.Write(PngWriter.Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 16;
        header[9] = 0;
        PngWriter.WriteChunk(png, "IHDR", header);

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[Width * 2 + 1];
            for (int y = 0; y < Height; y++)
            {
                row[0] = 0;
                for (int x = 0; x < Width; x++)
                {
                    // Rounding rather than cutting off lets a map read from a 16-bit PNG write
                    // back the same values; 0.5 gives 32767.5, which rounds to 32768.
                    var v = (ushort)MathF.Round(Math.Clamp(Samples[y * Width + x], 0f, 1f) * 65535f);
                    BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan(1 + 2 * x), v);
                }
                zlib.Write(row);
            }
        }
        // The inner using block has closed the zlib stream by now, which writes out its last
        // bytes; taking the array sooner would cut the data short.
        PngWriter.WriteChunk(png, "IDAT", compressed.ToArray());
        PngWriter.WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Turns a filtered row back into plain bytes in place, going left to right because later bytes
    /// build on those already restored. The row above must be restored already. bpp is the distance
    /// to the matching byte of the pixel to the left, 2 for 16-bit samples; where there is no such
    /// pixel it counts as 0. The byte sums must wrap at 256: 250 + 10 gives 4.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] above, int bpp, int y)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < row.Length; i++)
                    row[i] += row[i - bpp];
                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                    row[i] += above[i];
                break;
            case 3:
                // The average is taken in int, so the sum is not cut to a byte first: 200 and 100
                // give 150.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    // Predicts from the left (a), above (b) and upper-left (c) bytes by taking
                    // whichever is nearest to a + b - c. With a = 10, b = 20 and c = 10 the
                    // estimate is 20, so b is used. Ties go to a, then b, an order the format
                    // fixes.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new FormatException($"the PNG image data has an unknown row filter {filter} in row {y}");
        }
    }
}
