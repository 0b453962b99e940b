using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Finds functions inside the window library that it links in but does not export (its windowing layer's
/// input callbacks and monitor queries). It reads the library file's full symbol table and places those
/// symbols relative to one exported function. Where the file carries no such table (other platforms, a
/// stripped build) every lookup answers zero and callers fall back to the exported calls.
/// </summary>
internal static class NativeSymbols
{
    private const string Anchor = "InitWindow";
    private static readonly object Gate = new();
    private static Dictionary<string, nint>? _found;

    /// <summary>The address of <paramref name="name"/> in the loaded window library, or zero when it cannot be placed.</summary>
    public static nint Find(string name)
    {
        lock (Gate)
        {
            _found ??= Load();
            return _found.TryGetValue(name, out var p) ? p : 0;
        }
    }

    private static Dictionary<string, nint> Load()
    {
        var result = new Dictionary<string, nint>(StringComparer.Ordinal);
        try
        {
            if (!OperatingSystem.IsLinux()) return result;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)) return result;
            if (!NativeLibrary.TryGetExport(handle, Anchor, out var anchorAddress)) return result;
            var path = MappedFile(anchorAddress);
            if (path == null) return result;
            var symbols = ReadSymbolTable(File.ReadAllBytes(path));
            if (!symbols.TryGetValue(Anchor, out var anchorValue)) return result;
            nint bias = anchorAddress - (nint)anchorValue;
            foreach (var (name, value) in symbols)
                if (value != 0) result[name] = bias + (nint)value;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (BadImageFormatException) { }
        return result;
    }

    // The file the process mapped at this address.
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var hi)) continue;
            if (a < lo || a >= hi) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file's full symbol table: name to value.</summary>
    internal static Dictionary<string, ulong> ReadSymbolTable(ReadOnlySpan<byte> elf)
    {
        var symbols = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            return symbols;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)elf.Length) return symbols;
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)shoff + i * shentsize, shentsize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2) continue; // the full table, not the exported one
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum || entsize < 24 || off + size > (ulong)elf.Length) continue;
            var strSh = elf.Slice((int)shoff + (int)link * shentsize, shentsize);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > (ulong)elf.Length) continue;
            var strings = elf.Slice((int)strOff, (int)strSize);
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = elf.Slice((int)(off + e), 24);
                uint nameOff = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                byte info = sym[4];
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((info & 0xf) != 2 || nameOff >= strSize) continue; // functions only
                var rest = strings[(int)nameOff..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                symbols.TryAdd(System.Text.Encoding.ASCII.GetString(rest[..end]), value);
            }
        }
        return symbols;
    }
}
