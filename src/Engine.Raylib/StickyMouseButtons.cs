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
        if (RaylibInternals.Find("glfwSetInputMode", "glfwGetMouseButton") is not [var setInputMode, var getMouseButton])
        {
            return false;
        }
        s_setInputMode = (delegate* unmanaged[Cdecl]<nint, int, int, void>)setInputMode;
        s_getMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int>)getMouseButton;
        return true;
    }
}
