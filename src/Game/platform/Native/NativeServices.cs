using Engine;

namespace OrvoWorks.Platform.Native;

/// <summary>
/// Where the game finds the native-services kit: our in-window kit unless a host or test has put
/// another one in first. Created on first use, like a platform plug-in's shared instance.
/// </summary>
public static class NativeServices
{
    private static INativeServices? s_instance;

    public static INativeServices Instance
    {
        get
        {
            // A kit whose object went with a finished run is of no use to the next one.
            if (s_instance is null || s_instance is LocalNativeServices { Alive: false })
            {
                s_instance = LocalNativeServices.Create();
            }
            return s_instance;
        }
        set => s_instance = value;
    }

    /// <summary>The in-window kit when it is the one in use (and alive), for tools and tests.</summary>
    public static LocalNativeServices? Local => s_instance is LocalNativeServices { Alive: true } local ? local : null;

    static NativeServices() => EngineRuntime.RegisterStaticReset(Reset);

    internal static void Reset() => s_instance = null;
}
