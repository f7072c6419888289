using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The two OpenGL calls raylib does not pass on: glFlush and glFinish, looked up in the system's
/// OpenGL library on first use. Either is null where that library cannot be found.
/// </summary>
internal static unsafe class GlCalls
{
    private static readonly delegate* unmanaged<void> s_flush = Lookup("glFlush");
    private static readonly delegate* unmanaged<void> s_finish = Lookup("glFinish");

    /// <summary>
    /// Hand what has been drawn so far to the GPU. A software renderer only starts filling pixels
    /// when it is flushed; flushing part-way through the scene lets its threads fill the first
    /// part while this thread still prepares the rest.
    /// </summary>
    public static readonly Action? Flush = s_flush is null ? null : () =>
    {
        Rlgl.DrawRenderBatchActive(); // raylib's own batch first
        s_flush();
    };

    /// <summary>Wait until everything drawn so far is on the screen's buffer (for timing the parts of a frame).</summary>
    public static readonly Action? Finish = s_finish is null ? null : () =>
    {
        Rlgl.DrawRenderBatchActive();
        s_finish();
    };

    private static delegate* unmanaged<void> Lookup(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }
        return null;
    }
}
