/*
 * Campaign kinds and build stages, each member with an explicit number.
 */
namespace OrvoWorks.Stagecraft.Settings;

public enum CampaignType
{
    LocalCampaign = 0,
    BrandCampaign = 1,
    CategoryCampaign = 2,
    UniversalCampaign = 3,
}

public enum Stage
{
    TESTING = 0,
    PRODUCTION = 1,
}
