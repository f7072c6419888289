using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>One reward of a level: a currency and the amounts it pays by time.</summary>
[Serializable]
public class RewardData
{
    public CurrencyTypes RewardType;
    public RewardInfo[]? RewardConditions;
}
