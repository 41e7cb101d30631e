using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Ostravel.Desktop.Input;

/// <summary>
/// Finds functions a loaded Linux shared library has but does not export, from the symbol table of its
/// file (raylib links its window library in and keeps that library's functions to itself). The table is
/// checked against the running copy through one exported function, so a mismatched file gives nothing
/// rather than a wrong address.
/// </summary>
internal static unsafe partial class NativeSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>
    /// The open window's handle and the addresses of <paramref name="names"/> in the window library raylib
    /// links in; null with the reason where they cannot be reached (not Linux, no window, no symbol table).
    /// </summary>
    public static Dictionary<string, nint>? FindInWindowLibrary(IReadOnlyCollection<string> names, out nint window, out string reason)
    {
        window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (!OperatingSystem.IsLinux() || window == 0)
        {
            reason = "the window library is reached on Linux only";
            return null;
        }
        return FindInRaylib(names, out reason);
    }

    /// <summary>The addresses of <paramref name="names"/> among raylib's own functions and those it links in, with or without a window.</summary>
    public static Dictionary<string, nint>? FindInRaylib(IReadOnlyCollection<string> names, out string reason)
    {
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        return Find(NativeLibrary.GetExport(raylib, "GetWindowHandle"), "GetWindowHandle", names, out reason);
    }

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/> at
    /// <paramref name="exportedAddress"/>; null with the reason when they cannot be found.
    /// </summary>
    public static Dictionary<string, nint>? Find(nint exportedAddress, string exported, IReadOnlyCollection<string> names, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            reason = "only 64-bit Linux libraries are read";
            return null;
        }
        DlInfo info;
        if (dladdr(exportedAddress, &info) == 0 || info.FileName == 0)
        {
            reason = $"the library holding {exported} is not known to the loader";
            return null;
        }
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        Dictionary<string, ulong> values;
        try
        {
            values = ReadSymbols(File.ReadAllBytes(path), [exported, .. names]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            reason = $"{path}: {e.Message}";
            return null;
        }
        if (!values.TryGetValue(exported, out var exportedValue) || info.Base + (nint)exportedValue != exportedAddress)
        {
            reason = $"{path}: its symbol table does not match the loaded copy";
            return null;
        }
        var found = new Dictionary<string, nint>();
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var value))
            {
                reason = $"{path}: no function {name} in its symbol table";
                return null;
            }
            found[name] = info.Base + (nint)value;
        }
        return found;
    }

    /// <summary>Values of the named function symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        var wanted = new HashSet<string>(names);
        var result = new Dictionary<string, ulong>();
        for (int s = 0; s < sectionCount; s++)
        {
            var section = elf.Slice(checked((int)sectionsAt + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                continue;
            var symbols = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            int entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var linked = elf.Slice(checked((int)sectionsAt + link * sectionSize), sectionSize);
            var strings = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(linked[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(linked[0x20..]));
            if (entrySize < 24)
                throw new InvalidDataException($"symbol entries of {entrySize} bytes");
            for (int at = 0; at + entrySize <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice(at, entrySize);
                const int function = 2;
                if ((symbol[4] & 0xF) != function)
                    continue;
                var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                name = name[..name.IndexOf((byte)0)];
                var text = System.Text.Encoding.UTF8.GetString(name);
                if (wanted.Contains(text))
                    result.TryAdd(text, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
        }
        return result;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong size) =>
        offset + size > (ulong)file.Length
            ? throw new InvalidDataException($"a section at {offset} of {size} bytes runs past the end of the file")
            : file.Slice((int)offset, (int)size);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, DlInfo* info);
}
