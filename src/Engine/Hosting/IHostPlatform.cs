namespace Engine;

/// <summary>What a host does for the application that the engine cannot do by itself.</summary>
public interface IHostPlatform
{
    /// <summary>Hand an already validated http or https URL to the system's URL handler.</summary>
    void OpenUrl(string url);

    /// <summary>End the run at the end of the current frame.</summary>
    void Quit();

    /// <summary>Put text on the system clipboard; false when the host has none.</summary>
    bool SetClipboardText(string text) => false;

    /// <summary>
    /// Whether anything is drawn. Work done only for the picture (hiding what the camera cannot
    /// see) may be left out when nothing is; game logic must never depend on it.
    /// </summary>
    bool RendersFrames => true;

    /// <summary>The window's display mode and the sizes it offers; null where there is no window to change.</summary>
    IDisplayHost? Display => null;

    /// <summary>The player's control bindings as this host last kept them (opaque JSON text), or null.</summary>
    string? LoadControls() => null;

    /// <summary>Keep the player's control bindings beside the host's other settings; false when they could not be kept.</summary>
    bool SaveControls(string json) => false;
}
