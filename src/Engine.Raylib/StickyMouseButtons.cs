using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Tells whether a mouse button went down since the last time it was asked, even when it came
/// up again before the frame read it. raylib keeps only each button's latest state, so a press
/// and release that arrive in one event poll (a quick tap on a touchpad) leave no trace in it;
/// the window library underneath can remember such a press ("sticky" buttons), but raylib does
/// not export that switch. Where its own symbol table names the two functions (the Linux build
/// of raylib) they are called directly; elsewhere <see cref="Available"/> is false.
/// </summary>
internal static unsafe class StickyMouseButtons
{
    private const int StickyMouseButtonsMode = 0x00033003;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, void> s_setInputMode;
    private static delegate* unmanaged[Cdecl]<nint, int, int> s_getMouseButton;
    private static nint s_window;

    public static bool Available => s_window != 0;

    /// <summary>Switch sticky buttons on for the open window; false (and nothing changed) where that cannot be done.</summary>
    public static bool Enable(nint window)
    {
        s_window = 0;
        if (window == 0 || !TryResolve())
        {
            return false;
        }
        s_setInputMode(window, StickyMouseButtonsMode, 1);
        s_window = window;
        return true;
    }

    public static void Disable() => s_window = 0;

    /// <summary>
    /// Whether the button is down or went down since the last call. Call it for every button
    /// every frame: only that clears a press already seen.
    /// </summary>
    public static bool PressedSinceLastAsked(int button) => s_window != 0 && s_getMouseButton(s_window, button) == Press;

    /// <summary>Finds the two functions in the loaded raylib library; false when it does not name them.</summary>
    internal static bool TryResolve()
    {
        if (s_setInputMode is not null && s_getMouseButton is not null)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            // An exported function places the library: where it was loaded from and at which base.
            var anchor = NativeLibrary.GetExport(library, "GetWindowHandle");
            if (Dl.Address(anchor, out var info) == 0 || info.FileName == 0)
            {
                return false;
            }
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null)
            {
                return false;
            }
            var symbols = ElfFunctions.Read(File.ReadAllBytes(path), "GetWindowHandle", "glfwSetInputMode", "glfwGetMouseButton");
            // The symbol table must describe this very file as loaded, or its other addresses mean nothing.
            if (symbols.Count != 3 || info.Base + (nint)symbols["GetWindowHandle"] != anchor)
            {
                return false;
            }
            s_setInputMode = (delegate* unmanaged[Cdecl]<nint, int, int, void>)(info.Base + (nint)symbols["glfwSetInputMode"]);
            s_getMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int>)(info.Base + (nint)symbols["glfwGetMouseButton"]);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException
            or BadImageFormatException or ArgumentOutOfRangeException or OverflowException)
        {
            return false;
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
