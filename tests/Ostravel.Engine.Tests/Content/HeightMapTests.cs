/*
 * Builds PNG files byte by byte and checks that HeightMap.Decode returns their samples, scaled to
 * 0 to 1, and that the content loader gives them to terrain behaviours or names what is wrong. Png
 * writes its own filtered rows so that all five PNG row filters and damaged files can be produced,
 * while the round-trip and terrain tests use HeightMap.EncodePng. Loader tests put the image under
 * heightmaps in a ContentFolder, beside a scene that refers to it by name.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Tests.Scene;

namespace Ostravel.Engine.Tests.Content;

public class HeightMapTests
{
    private static readonly BehaviourRegistry Types = new();

    /// <summary>A PNG of raw samples (one byte or two per sample), every row written with the given filter.</summary>
    private static byte[] Png(int width, int height, int depth, int colourType, Func<int, int, int> sample, int filter = 0, bool end = true)
    {
        // Bytes per pixel, which is also how far back the filters look for the left neighbour: 2
        // for 16-bit grey, 1 for 8-bit grey, 3 for 8-bit colour type 2.
        int bpp = depth / 8 * (colourType == 2 ? 3 : 1);
        int stride = width * bpp;
        var rows = new byte[height][];
        for (int y = 0; y < height; y++)
        {
            rows[y] = new byte[stride];
            for (int x = 0; x < width; x++)
            {
                // Runs once for grey and three times for colour type 2, giving the three channels
                // the same value.
                for (int c = 0; c < bpp / (depth / 8); c++)
                {
                    int v = sample(x, y);
                    if (depth == 16)
                        BinaryPrimitives.WriteUInt16BigEndian(rows[y].AsSpan(x * bpp + c * 2), (ushort)v);
                    else
                        rows[y][x * bpp + c] = (byte)v;
                }
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes out the end of the compressed data, so this block must
        // close before compressed.ToArray() is called.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The first row has nothing above it, and PNG filters count missing neighbours as
            // zero.
            var zero = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                var row = rows[y];
                var above = y == 0 ? zero : rows[y - 1];
                // A PNG row is preceded by one byte that names its filter, hence the extra byte
                // and the i + 1 below.
                var line = new byte[stride + 1];
                line[0] = (byte)filter;
                for (int i = 0; i < stride; i++)
                {
                    // Left, above and above-left, taken from the unfiltered rows, since a decoder
                    // predicts from bytes it has already restored.
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    // Distances for filter 4, which picks the neighbour closest to a + b - c, with
                    // ties going to a, then b. With a = 10, b = 20, c = 12, p is 18 and the
                    // distances are 8, 2 and 6, so b is chosen.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    int predictor = filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                        _ => 0,
                    };
                    // The difference wraps to a byte: 5 - 10 is stored as 251, and the decoder
                    // gets 5 back from 251 + 10 modulo 256.
                    line[i + 1] = (byte)(row[i] - predictor);
                }
                zlib.Write(line);
            }
        }
        using var png = new MemoryStream();
        png.Write(PngWriter.Signature);
        // Width and height take four bytes each, then come depth and colour type; the last three
        // bytes stay zero, meaning standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        PngWriter.WriteChunk(png, "IHDR", header);
        PngWriter.WriteChunk(png, "IDAT", compressed.ToArray());
        if (end)
            PngWriter.WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Spreads values over the 16-bit range so that both bytes of a sample matter: Wave(1, 1) is
    /// 112679 % 65536 = 47143.
    /// </summary>
    private static int Wave(int x, int y) => (x * 7919 + y * 104729 + x * y * 31) % 65536;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_reads_back_the_samples(int filter)
    {
        // Width and height differ, so swapping them or reading column by column would show.
        var map = HeightMap.Decode(Png(9, 5, 16, 0, Wave, filter), "m");
        Assert.Equal((9, 5), (map.Width, map.Height));
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 9; x++)
                Assert.Equal(Wave(x, y) / 65535f, map.Samples[y * 9 + x]);

        // The largest value is 3 × 60 + 2 × 5 = 190, so it fits a byte; 8-bit samples are divided
        // by 255, not 65535.
        var eight = HeightMap.Decode(Png(4, 3, 8, 0, (x, y) => x * 60 + y * 5, filter), "m8");
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                Assert.Equal((x * 60 + y * 5) / 255f, eight.Samples[y * 4 + x]);
    }

    [Fact]
    public void A_stored_map_reads_back_within_one_step_of_sixteen_bits()
    {
        var samples = Enumerable.Range(0, 33 * 33).Select(i => (MathF.Sin(i * 0.37f) + 1) / 2).ToArray();
        var back = HeightMap.Decode(new HeightMap("m", 33, 33, samples).EncodePng(), "m");
        // Rounding to the nearest of 65535 steps is off by half a step at most.
        for (int i = 0; i < samples.Length; i++)
            Assert.InRange(back.Samples[i] - samples[i], -0.5f / 65535, 0.5f / 65535);
    }

    [Fact]
    public void A_terrain_naming_a_map_takes_its_samples_and_its_width()
    {
        using var folder = new ContentFolder()
            .Write("scenes/S.json", """
                { "objects": [ { "name": "Island", "behaviours": [
                    { "type": "TerrainCollider", "heights": "isles/Big", "size": [30, 5, 30] },
                    { "type": "TerrainRenderer", "heights": "isles/Big", "resolution": 3 } ] } ] }
                """);
        // The slash in "isles/Big" stands for a subdirectory, which must exist before
        // WriteAllBytes can create the file.
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(folder.Root, "heightmaps", "isles")).FullName, "Big.png"),
            new HeightMap("Big", 3, 3, [0, 0.5f, 1, 0, 0, 0, 1, 1, 1]).EncodePng());

        var world = WorldFixture.NewWorld(ContentLoader.Load(folder.Root, Types));
        world.Scenes.LoadNow("S");
        var island = world.Scenes.ActiveScene.FindByPath("Island")!;
        var collider = island.GetBehaviour<TerrainCollider>()!;
        Assert.Equal(3, collider.resolution);
        // A tolerance is needed because 0.5 × 65535 is 32767.5, which no 16-bit sample can hold.
        Assert.Equal([0, 0.5f, 1, 0, 0, 0, 1, 1, 1], collider.heights, (a, b) => Math.Abs(a - b) <= 0.5f / 65535);
        Assert.Equal(3, island.GetBehaviour<Engine.Rendering.TerrainRenderer>()!.resolution);
    }

    /// <summary>
    /// A row holds the behaviour's JSON, the bytes of Map.png or null for no file, and part of the
    /// expected message. Cutting at 40 bytes keeps the signature (8) and the header chunk (25) and
    /// ends inside the start of the next chunk.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Faults => new()
    {
        { """{ "type": "TerrainCollider", "heights": "Nowhere" }""", null,
            """content/scenes/S.json: object "Island": behaviour TerrainCollider: field "heights": expected an array of numbers or the name of a height map in content/heightmaps, got "Nowhere" (no content/heightmaps/Nowhere.png)""" },
        { """{ "type": "TerrainCollider", "heights": "Map" }""", Png(3, 3, 16, 0, Wave, end: false),
            """content/scenes/S.json: object "Island": behaviour TerrainCollider: field "heights": height map "Map" could not be read (see content/heightmaps/Map.png)""" },
        { """{ "type": "TerrainCollider", "heights": "Map" }""", Png(3, 3, 8, 2, Wave),
            "content/heightmaps/Map.png: not a usable height map: a height map must be a grey PNG, this one has colour type 2" },
        { """{ "type": "TerrainCollider", "heights": "Map" }""", [.. Png(3, 3, 16, 0, Wave).Take(40)],
            "content/heightmaps/Map.png: not a usable height map: the PNG file is cut short" },
        { """{ "type": "TerrainCollider", "heights": "Map" }""", Png(4, 3, 16, 0, Wave),
            """field "resolution": height map "Map" is 4 × 3; a terrain's map must be square""" },
        { """{ "type": "TerrainCollider", "heights": "Map", "resolution": 4 }""", Png(3, 3, 16, 0, Wave),
            """field "resolution": is 4, but height map "Map" is 3 × 3""" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_missing_or_malformed_map_is_named_with_file_object_and_field(string behaviour, byte[]? png, string expected)
    {
        using var folder = new ContentFolder().Write("scenes/S.json", $$"""{ "objects": [ { "name": "Island", "behaviours": [ {{behaviour}} ] } ] }""");
        if (png is not null)
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(folder.Root, "heightmaps")).FullName, "Map.png"), png);
        var errors = ContentLoader.Check(folder.Root, Types).Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }
}
