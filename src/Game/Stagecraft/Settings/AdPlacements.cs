using OrvoWorks.Shared;

namespace OrvoWorks.Stagecraft.Settings;

/// <summary>One ad placement of the project: whether it is on, and which kind of ads it shows.</summary>
[Serializable]
public class AdPlacements
{
    public bool Use;
    public PlacementNames PlacementName;
    public PlacementTypes PlacementType;

    public AdPlacements(bool use, PlacementNames placementName, PlacementTypes placementType)
    {
        Use = use;
        PlacementName = placementName;
        PlacementType = placementType;
    }
}
