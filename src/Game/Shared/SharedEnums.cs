/*
 * Shared vocabulary for project identity and ad placement. SharedUtils starts from the members
 * numbered 0 (Landscape, Zunder, Google, Action), and FadeSystem picks its overlay by Orientation.
 */
namespace OrvoWorks.Shared;

// Member texts are used as they are (asset names, web-request values, log words): do not rename.

public enum Orientation
{
    Landscape = 0,
    Portrait = 1,
}

public enum Brands
{
    Zunder = 0,
    Plexo = 1,
    Morvik = 2,
    Talven = 3,
    Quessa = 4,
    Brindo = 5,
}

public enum Platforms
{
    Google = 0,
    Apple = 1,
    Amazon = 2,
    UDP = 3,
}

public enum ProjectCategory
{
    Action = 0,
    Adventure = 1,
    Arcade = 2,
    Board = 3,
    Card = 4,
    Casino = 5,
    Casual = 6,
    Education = 7,
    Music = 8,
    Puzzle = 9,
    Racing = 10,
    RolePlaying = 11,
    Simulation = 12,
    Sports = 13,
    Strategy = 14,
    Trivia = 15,
    Word = 16,
}

/// <summary>
/// Plain values, not bit flags: Network is 0, so Both (2) is not a combination of the other two and
/// has to be compared for by itself.
/// </summary>
public enum PlacementTypes
{
    Network = 0,
    CrossPromo = 1,
    Both = 2,
}

public enum PlacementNames
{
    MainMenu = 0,
    LevelSelection = 1,
    PlayerSelection = 2,
    LoadingScreen = 3,
    PauseScreen = 4,
    LevelComplete = 5,
    LevelFailed = 6,
}

// There is deliberately no member 0.
public enum AdTypes
{
    ICON = 1,
    INTERSTITIAL = 2,
    NATIVE = 3,
    VIDEO = 4,
    BANNER = 5,
    REWARDED = 6,
    INTERSTITIALVIDEO = 7,
    NATIVEVIDEO = 8,
}
