using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace PicturePuzzle.Engine.Raylib;

/// <summary>
/// Finds functions the native window library contains but does not export, from the symbol table
/// of its ELF file on disk. Used only on Linux; every step is checked and any doubt returns nothing.
/// </summary>
internal static class NativeSymbols
{
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>
    /// The addresses of <paramref name="names"/> inside the library that exports <paramref name="anchor"/>,
    /// or null when the library, its file or its symbol table does not answer for all of them.
    /// </summary>
    public static Dictionary<string, nint>? Find(nint anchor, string anchorName, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || anchor == 0) return null;
        try
        {
            if (DlAddr(anchor, out var info) == 0 || info.FileName == 0 || info.FileBase == 0) return null;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
            var table = ReadSymbols(File.ReadAllBytes(path), [anchorName, .. names]);
            // The file on disk must be the one in memory: the anchor sits where its table says.
            if (table == null || !table.TryGetValue(anchorName, out var anchorOffset) || info.FileBase + (nint)anchorOffset != anchor) return null;
            var found = new Dictionary<string, nint>();
            foreach (var name in names)
            {
                if (!table.TryGetValue(name, out var offset) || offset == 0) return null;
                found[name] = info.FileBase + (nint)offset;
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file, by name, from its full symbol table.</summary>
    internal static Dictionary<string, ulong>? ReadSymbols(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        const int symTab = 2, funcType = 2, symbolSize = 24;
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return null;
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionTable <= 0 || sectionTable + (long)sectionSize * sectionCount > elf.Length) return null;

        static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, long sectionTable, int sectionSize, int index, out uint type, out int link)
        {
            var header = elf.Slice((int)(sectionTable + (long)index * sectionSize), sectionSize);
            type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (offset < 0 || size < 0 || offset + size > elf.Length) throw new ArgumentException("section outside the file");
            return elf.Slice((int)offset, (int)size);
        }

        var want = new HashSet<string>(wanted, StringComparer.Ordinal);
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var symbols = Section(elf, sectionTable, sectionSize, i, out var type, out var link);
            if (type != symTab || link <= 0 || link >= sectionCount) continue;
            var names = Section(elf, sectionTable, sectionSize, link, out _, out _);
            for (var at = 0; at + symbolSize <= symbols.Length; at += symbolSize)
            {
                var symbol = symbols.Slice(at, symbolSize);
                if ((symbol[4] & 0xF) != funcType) continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= names.Length) continue;
                var end = names[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(names.Slice(nameAt, end));
                if (want.Contains(name)) result[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return result;
    }
}
