using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Functions of the window library that raylib carries inside but does not export. The Linux
/// build of raylib keeps its full symbol table, which names them; elsewhere, or where that table
/// has been stripped, they are not found.
/// </summary>
internal static class RaylibInternals
{
    // An exported function places the library: where it was loaded from and at which base.
    private const string Anchor = "GetWindowHandle";

    // Every internal function the host calls: the library file is read and its symbol table
    // searched once for all of them, however many callers ask.
    private static readonly string[] s_used = ["glfwInit", "glfwGetError", "glfwSetInputMode", "glfwGetMouseButton"];

    private static readonly Lazy<Dictionary<string, nint>?> s_found = new(FindUsed);

    /// <summary>The addresses of the named functions (of those the host uses) in the loaded raylib library, in the order asked; null unless it names them all.</summary>
    public static nint[]? Find(params string[] names)
    {
        if (s_found.Value is not { } found)
        {
            return null;
        }
        var addresses = new nint[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!found.TryGetValue(names[i], out addresses[i]))
            {
                return null;
            }
        }
        return addresses;
    }

    private static Dictionary<string, nint>? FindUsed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, Anchor);
            if (Dl.Address(anchor, out var info) == 0 || info.FileName == 0)
            {
                return null;
            }
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null)
            {
                return null;
            }
            var symbols = ElfFunctions.Read(File.ReadAllBytes(path), [Anchor, .. s_used]);
            // The symbol table must describe this very file as loaded, or its other addresses mean nothing.
            if (!symbols.TryGetValue(Anchor, out var anchorValue) || info.Base + (nint)anchorValue != anchor)
            {
                return null;
            }
            return symbols.Where(s => s.Key != Anchor).ToDictionary(s => s.Key, s => info.Base + (nint)s.Value);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException
            or BadImageFormatException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static class Dl
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct Info
        {
            public nint FileName;
            public nint Base;
            public nint SymbolName;
            public nint SymbolAddress;
        }

        public static int Address(nint address, out Info info)
        {
            try
            {
                return LibC(address, out info);
            }
            catch (EntryPointNotFoundException)
            {
                // Before glibc 2.34 it lives in libdl.
                return LibDl(address, out info);
            }
        }

        [DllImport("libc.so.6", EntryPoint = "dladdr")]
        private static extern int LibC(nint address, out Info info);

        [DllImport("libdl.so.2", EntryPoint = "dladdr")]
        private static extern int LibDl(nint address, out Info info);
    }
}

/// <summary>The addresses of named functions in the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfFunctions
{
    private const int SymbolTableType = 2;
    private const int FunctionType = 2;

    /// <summary>The value of each named function that the file's symbol table defines; names it lacks are left out.</summary>
    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> file, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1)
        {
            return found;
        }
        var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = Section(file, sectionsAt, sectionSize, s);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }
            var symbols = Slice(file, header);
            var strings = Slice(file, Section(file, sectionsAt, sectionSize, (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..])));
            var entrySize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            for (var at = 0; entrySize >= 24 && at + entrySize <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice(at, entrySize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                var sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
                if ((symbol[4] & 0xF) != FunctionType || sectionIndex == 0 || value == 0)
                {
                    continue;
                }
                var name = NameAt(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (Array.IndexOf(names, name) >= 0)
                {
                    found.TryAdd(name!, value);
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, int sectionsAt, int sectionSize, int index) =>
        file.Slice(checked(sectionsAt + index * sectionSize), 64);

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header) =>
        file.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])));

    private static string? NameAt(ReadOnlySpan<byte> strings, int offset)
    {
        if ((uint)offset >= (uint)strings.Length)
        {
            return null;
        }
        var rest = strings[offset..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? null : System.Text.Encoding.ASCII.GetString(rest[..end]);
    }
}
