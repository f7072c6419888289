using Engine;
using OrvoWorks.Platform.Native;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// Tells the player, once a run, that the progress cannot be kept, and why: an alert of the
/// native-services kit, which stays over every screen (splash, menus, play) until it is
/// dismissed. The save system logs each failure itself.
/// </summary>
internal static class ProgressNotice
{
    public const string Title = "Progress cannot be loaded or saved";
    public const string DismissLabel = "OK";

    private static bool s_shown;

    public static void Show(string message)
    {
        if (s_shown)
        {
            return;
        }
        s_shown = true;
        // Without a runtime there is no window to tell (headless tools): the log says it.
        if (EngineRuntime.Current is null)
        {
            return;
        }
        new AlertDialog(Title, message).AddCancelButton(DismissLabel).Show();
    }

    static ProgressNotice() => EngineRuntime.RegisterStaticReset(Reset);

    internal static void Reset() => s_shown = false;
}
