/*
 * Times the loading screen from its opening to the switch to the next scene, and checks what it
 * shows, plays and requests on the way. Visit is the measuring tool: it stores the target, loads
 * the screen and steps frame by frame, noting in a Run when the load began, when the bar reached
 * 0.98 and when the scene changed. SceneManager.BackgroundLoadSeconds sets how long the simulated
 * load takes, and LoadingVariant changes the screen's own fields; both must be set before the
 * screen is opened. Gameplay is replaced by an almost empty scene in the constructor.
 */
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Menus;

public sealed class LoadingScreenTests : MenuTestBase
{
    public LoadingScreenTests()
    {
        // A bare stand-in for gameplay: what the loading screen does is the subject, not the level.
        SceneManager.Register(nameof(Scenes.GamePlay), _ => new SceneObject("Gameplay Stand-in"));
    }

    /// <summary>
    /// Looked up on each access because every visit builds a new screen. Valid only while the
    /// loading scene is active.
    /// </summary>
    private static STG_LoadingScreen Screen => Find<STG_LoadingScreen>();

    /// <summary>
    /// Wraps the real builder and changes the controller once it is built. The change stays
    /// registered for later loads but does not reach a screen that is already open.
    /// </summary>
    private static void LoadingVariant(Action<STG_LoadingScreen> change) =>
        SceneManager.Register(nameof(Scenes.LoadingScreen), scene =>
        {
            LoadingScene.Build(scene);
            change(Find<STG_LoadingScreen>());
        });

    /// <summary>
    /// The times count from the start of the visit, and -1 marks a stage that was not reached.
    /// Decreased turns true if the bar is lower in one frame than in the frame before.
    /// </summary>
    private sealed record Run(float LoadStarted, float Reached98, float Activated, float MaxFill, bool Decreased);

    /// <summary>Step through a visit of the loading screen, noting when each stage is reached (game seconds).</summary>
    private Run Visit(Scenes target, float maxSeconds = 30f)
    {
        // The screen reads its target from the manager, so this has to come before the scene is
        // loaded.
        Manager.NextSceneToLoad = target;
        var start = Time.GameTime;
        Host.LoadScene("LoadingScreen");
        float loadStarted = -1, reached = -1, activated = -1, maxFill = 0, last = 0;
        var decreased = false;
        // The limit counts game seconds, so the time scale must be above 0 for the loop to run
        // out.
        while (Time.GameTime - start < maxSeconds)
        {
            // Checked before the screen is read: after the switch there is no loading screen left
            // to look up.
            if (ActiveScene != "LoadingScreen")
            {
                activated = Time.GameTime - start;
                break;
            }
            var screen = Screen;
            // Async is null during the opening delay, so the first frame with a value marks the
            // start of the background load.
            if (loadStarted < 0 && screen.Async is not null)
            {
                loadStarted = Time.GameTime - start;
            }
            var fill = screen.FillAmount;
            // Or-ed in, so a single step backwards is remembered even if the bar recovers.
            decreased |= fill < last;
            last = fill;
            maxFill = Math.Max(maxFill, fill);
            // The negative start value makes this run once, in the first frame at or above 0.98.
            if (reached < 0 && fill >= 0.98f)
            {
                reached = Time.GameTime - start;
                Assert.True(screen.LevelLoadComplete, "the activation starts in the frame the bar reaches 0.98");
            }
            Host.Step();
        }
        return new Run(loadStarted, reached, activated, maxFill, decreased);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(3f, 0.5f)]
    [InlineData(3f, 6f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    public void The_scene_never_activates_before_the_delay_the_easing_of_the_bar_and_one_second(float delay, float loadSeconds)
    {
        SceneManager.BackgroundLoadSeconds = loadSeconds;
        LoadingVariant(l => l.DelayTime = delay);

        var run = Visit(Scenes.GamePlay);

        Assert.Equal("GamePlay", ActiveScene);
        // The load may begin up to 0.05 s late, as times are only seen at frame steps.
        Assert.InRange(run.LoadStarted, delay, delay + 0.05f);
        // The bar eases: from empty to 0.98 takes well over a second even when the load is instant.
        Assert.True(run.Reached98 - run.LoadStarted > 1.5f, $"the bar filled in {run.Reached98 - run.LoadStarted:0.00} s");
        // Together with the checks above this gives a lower limit: with a delay of 3 s the scene
        // cannot appear before 3 + 1.5 + 1 = 5.5 s, even when the load is instant.
        Assert.True(run.Activated >= run.Reached98 + 1f, $"activated {run.Activated - run.Reached98:0.00} s after the bar was full");
        // The extra 0.1 s allows for whole frames. It also holds for the 6 s load, so the bar must
        // not be full long before that load is ready.
        Assert.True(run.Activated <= run.Reached98 + 1.1f, "the scene should follow one second after the bar is full");
        Assert.False(run.Decreased, "the bar went backwards");
    }

    [Theory]
    [InlineData(30f, 0.5f)]
    [InlineData(12f, 1f / 3f)]
    [InlineData(12f, 0.25f)]
    public void A_slow_load_with_long_frames_still_activates_once_it_is_ready(float loadSeconds, float frameSeconds)
    {
        // Long frames fill the bar before the slow load has reached 0.9; the switch still comes.
        SceneManager.BackgroundLoadSeconds = loadSeconds;
        // At 0.5 s a frame the bar takes large steps and fills within a few frames, while the load
        // still needs its full time.
        Host.FrameSeconds = frameSeconds;

        Manager.NextSceneToLoad = Scenes.GamePlay;
        Host.LoadScene("LoadingScreen");
        var fullBeforeReady = false;
        var switched = Host.RunUntil(() =>
        {
            if (ActiveScene != "LoadingScreen")
            {
                return true;
            }
            // True for some frames only, so it is collected with an or. Before the load starts
            // Async is null, the pattern does not match and the frame counts as false.
            fullBeforeReady |= Screen is { Async: { Progress: < 0.9f } } s && s.FillAmount >= 0.98f;
            return false;
        }, loadSeconds + 30f);

        // Guards the test itself: if the load were ready first, the switch would prove nothing
        // about this case.
        Assert.True(fullBeforeReady, "the bar was not full before the load was ready: the case is not exercised");
        Assert.True(switched, "the loading screen stayed up");
        Assert.Equal("GamePlay", ActiveScene);
    }

    [Fact]
    public void The_waits_count_game_time()
    {
        SceneManager.BackgroundLoadSeconds = 0f;
        // The ad layer sets the time scale back to 1 when it starts; started first, it stays out of the way.
        StartAdLayer();
        Time.TimeScale = 0.5f;
        var realStart = Time.RealTime;

        var run = Visit(Scenes.MainMenu);

        // This screen keeps its built-in delay, which takes at least 3 game seconds.
        Assert.True(run.LoadStarted >= 3f);
        // At half speed each game second takes two real ones: 6 s on the game clock means about 12
        // s of real time. The 0.1 s is tolerance.
        Assert.True(Time.RealTime - realStart >= 2f * run.Activated - 0.1f, "a slow game clock stretches the loading screen");
    }

    [Fact]
    public void The_bar_shows_in_bar_mode_and_the_icon_in_icon_mode_and_both_activate()
    {
        Manager.NextSceneToLoad = Scenes.MainMenu;
        Open("LoadingScreen");
        Assert.True(IsShown("LoadingBar"));
        Assert.False(IsShown("LoadingIcon"));

        // Bar mode had to be checked first, as this registration decides how the next visit is
        // built.
        LoadingVariant(l => l.LoadingType = STG_LoadingScreen.LoadingTypes.Icon);
        var run = Visit(Scenes.LevelSelection);

        Assert.Equal("LevelSelection", ActiveScene);
        // Reached98 stays at -1 if the bar never fills, so a positive value shows that icon mode
        // runs through the same steps.
        Assert.True(run.Reached98 > 0, "the hidden bar is still computed");
    }

    [Fact]
    public void The_icon_mode_hides_the_bar()
    {
        LoadingVariant(l => l.LoadingType = STG_LoadingScreen.LoadingTypes.Icon);
        Manager.NextSceneToLoad = Scenes.MainMenu;
        Open("LoadingScreen");

        Assert.False(IsShown("LoadingBar"));
        Assert.True(IsShown("LoadingIcon"));
        // Right after opening, the delay is still running and no progress has been made.
        Assert.Equal(0f, Screen.FillAmount);
    }

    [Fact]
    public void Leaving_for_gameplay_cross_fades_to_the_gameplay_music()
    {
        var sound = AddSoundController();
        sound.PlayMusicLoop(SoundType.MenusMusic);

        Visit(Scenes.GamePlay);
        // Gives the cross-fade time to end; during it the volume would not yet equal the gameplay
        // volume.
        Host.RunFor(1f);

        Assert.Same(sound.GamePlayMusic, sound.BGAudioSource!.Clip);
        Assert.True(sound.BGAudioSource.IsPlaying);
        // The flag goes with the menu music: it is false once gameplay music has taken over and
        // stays true when the target is a menu.
        Assert.False(sound.Initialized);
        Assert.Equal(sound.GamePlayVolume, sound.BGAudioSource.Volume, 3);
    }

    [Theory]
    [InlineData(Scenes.MainMenu)]
    [InlineData(Scenes.LevelSelection)]
    public void Leaving_for_a_menu_keeps_the_music(Scenes target)
    {
        var sound = AddSoundController();
        sound.PlayMusicLoop(SoundType.MenusMusic);
        // Starting the same clip again would leave Clip unchanged, so only the play count can show
        // a restart.
        var plays = sound.BGAudioSource!.PlayCount;

        Visit(target);
        Host.RunFor(1f);

        // Scenes are registered under the names of the enum members, so the text of the target is
        // the scene's name.
        Assert.Equal(target.ToString(), ActiveScene);
        Assert.Same(sound.MenusMusic, sound.BGAudioSource.Clip);
        Assert.Equal(plays, sound.BGAudioSource.PlayCount);
        Assert.True(sound.Initialized);
    }

    [Fact]
    public void The_screen_names_the_day_it_leads_to()
    {
        // Set before opening, because the title is written from the current level when the screen
        // is built.
        Manager.CurrentLevel = 7;
        Manager.NextSceneToLoad = Scenes.GamePlay;
        Open("LoadingScreen");

        Assert.Equal("DAY 7", TextOf("LoadingTitle"));
    }

    [Fact]
    public void The_screen_asks_for_its_ads_at_start_and_the_banner_again_on_leaving()
    {
        EveryPlacementOn();
        StartAdLayer();
        Log.Clear();

        Visit(Scenes.MainMenu);

        // Up to the main menu's own requests.
        var requests = AdRequests().TakeWhile(r => r != "Show Advertisement Called ----------> Placement Name : MainMenu");
        // The order counts, and so does the repeated line: the first banner request belongs to the
        // start of the screen and the second to leaving it. The list is cut at the main menu's
        // first request because the menu asks for a banner too.
        Assert.Equal(
            [
                "Show Advertisement Called ----------> Placement Name : LoadingScreen",
                "Show Crosspromo NativeAd Called ---------->",
                "Show Banner Called ----------> Placement Name : MainMenu",
                "Show Banner Called ----------> Placement Name : MainMenu",
            ],
            requests);
    }
}
