using Engine;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// The player's choice whether the touch pads (the arrow pads, the pedals and the run button) show
/// on the gameplay screen. Off by default: on a desktop the keyboard drives everything and the
/// pads only cover the city; a touch screen turns them on in the settings panel. Kept in the
/// persistent prefs, beside the save record, whose format stays as it is.
/// </summary>
public static class OnScreenControls
{
    public const string PrefsKey = "OnScreenControls";

    /// <summary>The saved choice.</summary>
    public static bool Stored
    {
        get => Prefs.GetInt(PrefsKey, 0) != 0;
        set => Prefs.SetInt(PrefsKey, value ? 1 : 0);
    }

    /// <summary>
    /// What the gameplay screen shows now: the settings panel's choice where there is one (it
    /// previews a change before it is saved, as its sliders do), else the saved one.
    /// </summary>
    public static bool Shown => STG_GameSettings.Instance is { Alive: true } panel ? panel.ShowOnScreenControls : Stored;
}
