using Engine;

namespace OrvoWorks.Platform.Ads;

/// <summary>
/// Where the game finds the ad-mediation SDK: our local ad network unless a host or test has put
/// another one in first. Created on first use, like the SDK's own static agent.
/// </summary>
public static class AdMediationSdk
{
    private static IAdMediationSdk? s_instance;

    public static IAdMediationSdk Instance
    {
        get
        {
            // A network whose object went with a finished run is of no use to the next one.
            if (s_instance is null || s_instance is LocalAdNetwork { Alive: false })
            {
                s_instance = LocalAdNetwork.Create();
            }
            return s_instance;
        }
        set => s_instance = value;
    }

    /// <summary>The local network when it is the SDK in use, for the developer's tools and tests.</summary>
    public static LocalAdNetwork? Local => s_instance as LocalAdNetwork;

    static AdMediationSdk() => EngineRuntime.RegisterStaticReset(Reset);

    internal static void Reset() => s_instance = null;
}
