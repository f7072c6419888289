using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Connects the window library inside raylib to the X display before raylib opens its window.
/// raylib's InitWindow carries on into OpenGL calls when that library fails to start, and the
/// process dies on a null function pointer. A display under load now and then refuses a new
/// connection for a moment (its queue of waiting connections is full), so a check made on a
/// connection of its own can pass a moment before raylib's connection is refused. Started here,
/// with a few tries, the library is running when raylib asks for it (a second start does
/// nothing), and raylib's window goes over the connection that answered.
/// </summary>
internal static unsafe class WindowSystem
{
    private const int Attempts = 6;
    private const int FirstPauseMilliseconds = 200;

    private static delegate* unmanaged[Cdecl]<int> s_init;
    private static delegate* unmanaged[Cdecl]<byte**, int> s_getError;

    /// <summary>
    /// Start the window library on the display, trying again while the display refuses; throws
    /// <see cref="WindowUnavailableException"/> when there is no display or it keeps refusing.
    /// Nothing to do outside Linux.
    /// </summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            throw new WindowUnavailableException("Could not open a window: no X display (DISPLAY is not set). Run under a desktop session or xvfb-run.");
        }
        // Without the library's own start (a raylib whose symbol table is stripped) a connection of
        // our own is the best check there is, though raylib's may still be refused after it.
        Func<string?> connect = Resolve() ? StartLibrary : Probe;
        var pause = FirstPauseMilliseconds;
        for (var attempt = 1; ; attempt++)
        {
            var refusal = connect();
            if (refusal is null)
            {
                return;
            }
            if (attempt == Attempts)
            {
                throw new WindowUnavailableException($"Could not open a window: no X display at '{name}' answers ({refusal}).");
            }
            Log.Warning($"The X display at '{name}' refused the connection (try {attempt} of {Attempts}: {refusal}); trying again.");
            Thread.Sleep(pause);
            pause *= 2;
        }
    }

    private static bool Resolve()
    {
        if (s_init is not null)
        {
            return true;
        }
        if (RaylibInternals.Find("glfwInit", "glfwGetError") is not [var init, var getError])
        {
            return false;
        }
        s_getError = (delegate* unmanaged[Cdecl]<byte**, int>)getError;
        s_init = (delegate* unmanaged[Cdecl]<int>)init;
        return true;
    }

    /// <summary>Null once the library runs on the display; else the library's reason.</summary>
    private static string? StartLibrary()
    {
        if (s_init() != 0)
        {
            return null;
        }
        byte* description = null;
        var code = s_getError(&description);
        return Marshal.PtrToStringUTF8((nint)description) ?? $"error {code:X}";
    }

    private static string? Probe()
    {
        nint display;
        try
        {
            display = X11.XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return "the X library, libX11, is not installed";
        }
        if (display == 0)
        {
            return "the connection was refused";
        }
        _ = X11.XCloseDisplay(display);
        return null;
    }
}

internal static partial class X11
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(nint display);
}
