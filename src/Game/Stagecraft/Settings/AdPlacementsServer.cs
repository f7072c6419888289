namespace OrvoWorks.Stagecraft.Settings;

/// <summary>
/// One placement as the web service sends it: names as texts (matched exactly against the
/// enumerations), and Use as a number where anything but 0 means on.
/// </summary>
[Serializable]
public class AdPlacementsServer
{
    public string? Placement;
    public string? PlacementType;
    public int Use;
}
