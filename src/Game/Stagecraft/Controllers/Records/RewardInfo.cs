using System.Numerics;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>An amount paid when the level's time percentage lies within a range.</summary>
[Serializable]
public class RewardInfo
{
    /// <summary>x = lower bound, y = upper bound of the time percentage, both included.</summary>
    public Vector2 MinMaxTime;

    public int RewardAmount;
}
