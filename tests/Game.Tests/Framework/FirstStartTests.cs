/*
 * Runs the game's real start sequence from splash screen to main menu, checking the save file and
 * player list it creates. A separate theory calls the list sizing behind that player list
 * directly.
 */
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Framework;

public sealed class FirstStartTests : SceneTestBase
{
    [Fact]
    public void The_splash_shows_the_brand_logo_creates_the_save_and_fades_to_the_main_menu()
    {
        GameContent.Start();
        Host.Step(2);
        Assert.Equal("SplashScreen", SceneManager.GetActiveScene().Name);
        var logo = SceneObject.Find("BrandLogo")!.GetComponent<RawImage>()!;
        Assert.NotNull(logo.Texture);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(File.Exists(Path.Combine(DataFolder, "SavedGame.json")));
        Assert.Equal(3, SaveData.Instance!.PlayersData.Count);
        Assert.Equal([true, false, false], SaveData.Instance.PlayersData.Select(p => p.isUnlocked));

        Time.TimeScale = 0.01f; // the splash wait counts real time
        // With time scaled to 0.01, a wait on scaled time would gain only about 0.025 s here. The
        // splash must still be showing after 2.5 s, then give way within 3 s more.
        Host.RunFor(2.5f);
        Assert.Equal("SplashScreen", SceneManager.GetActiveScene().Name);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == "MainMenu", 3f));
        Assert.Equal(Scenes.SplashScreen, GameManager.Instance.SessionStartScene);
    }

    /// <summary>
    /// The list is changed in place. An empty list gains an unlocked first entry and locked others;
    /// five entries stay five for a count of 3; a locked first entry stays locked.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], 3, new[] { true, false, false })]
    [InlineData(new[] { true }, 3, new[] { true, false, false })]
    [InlineData(new[] { true, true, false, false, true }, 3, new[] { true, true, false, false, true })]
    [InlineData(new[] { false }, 1, new[] { false })]
    public void The_saved_player_list_is_padded_to_the_player_count_and_never_cut(bool[] saved, int count, bool[] expected)
    {
        var list = saved.Select(u => new PlayerData(u)).ToList();
        OrvoWorks.Stagecraft.Controllers.STG_SplashScreen.SizePlayerList(list, count);
        Assert.Equal(expected, list.Select(p => p.isUnlocked));
    }
}
