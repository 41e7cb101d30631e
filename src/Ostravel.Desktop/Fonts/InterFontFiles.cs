using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Ostravel.Desktop.Fonts;

/// <summary>
/// Reads the Inter font files out of the font package's assembly, copied beside ours at build time,
/// without loading it: the files sit in one managed resource that begins with an index of paths.
/// </summary>
public static class InterFontFiles
{
    public const string AssemblyFile = "fonts/Avalonia.Fonts.Inter.dll";
    private const string ResourceName = "!AvaloniaResources";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, AssemblyFile);

    /// <summary>The bytes of a font file such as "Inter-Regular.ttf".</summary>
    public static byte[] Read(string fileName, string? assemblyPath = null)
    {
        var path = assemblyPath ?? DefaultPath;
        if (!File.Exists(path))
            throw new FileNotFoundException($"Font package assembly not found at {path}; it is copied there by the build of Ostravel.Desktop.", path);
        var files = ReadAll(File.ReadAllBytes(path), path);
        return files.TryGetValue("/Assets/" + fileName, out var bytes)
            ? bytes
            : throw new InvalidDataException($"{path}: no font file \"{fileName}\" among {string.Join(", ", files.Keys)}");
    }

    internal static Dictionary<string, byte[]> ReadAll(byte[] assembly, string source)
    {
        using var pe = new PEReader(new MemoryStream(assembly));
        var md = pe.GetMetadataReader();
        foreach (var handle in md.ManifestResources)
        {
            var res = md.GetManifestResource(handle);
            if (md.GetString(res.Name) != ResourceName || !res.Implementation.IsNil)
                continue;
            var dir = pe.PEHeaders.CorHeader!.ResourcesDirectory;
            if (!pe.PEHeaders.TryGetDirectoryOffset(dir, out int dirOffset))
                break;
            int start = dirOffset + (int)res.Offset;
            int length = BitConverter.ToInt32(assembly, start);
            return ParseIndex(assembly.AsSpan(start + 4, length), source);
        }
        throw new InvalidDataException($"{source}: no {ResourceName} resource");
    }

    // Index: int32 length, then int32 version, int32 count, and per file a length-prefixed UTF-8 path,
    // int32 offset and int32 size; offsets count from the end of the index.
    private static Dictionary<string, byte[]> ParseIndex(ReadOnlySpan<byte> data, string source)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var reader = new BinaryReader(new MemoryStream(data.ToArray()));
        int indexLength = reader.ReadInt32();
        long dataStart = 4 + indexLength;
        reader.ReadInt32();
        int count = reader.ReadInt32();
        if (count < 0 || count > 10_000)
            throw new InvalidDataException($"{source}: resource index of {count} entries");
        var entries = new List<(string Path, int Offset, int Size)>();
        for (int i = 0; i < count; i++)
            entries.Add((reader.ReadString(), reader.ReadInt32(), reader.ReadInt32()));
        foreach (var (path, offset, size) in entries)
        {
            long at = dataStart + offset;
            if (offset < 0 || size < 0 || at + size > data.Length)
                throw new InvalidDataException($"{source}: resource \"{path}\" lies outside the resource data");
            files[path] = data.Slice((int)at, size).ToArray();
        }
        return files;
    }
}
