/*
 * Drives the screen fader frame by frame and checks overlay opacity, active scene and pointer
 * blocking at set times. The constructor registers a counted scene, loads the main menu and
 * touches GameManager, whose first access creates the fader. Each test then calls LoadScene on
 * that fader and lets the host run until the fade has ended.
 */
using Engine;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Framework;

public sealed class FadeSystemTests : SceneTestBase
{
    /// <summary>
    /// Counts builds of CountedScene, not of the main menu: the callback registered in the
    /// constructor raises it.
    /// </summary>
    private int _mainMenuBuilds;

    public FadeSystemTests()
    {
        SceneManager.Register("CountedScene", _ => _mainMenuBuilds++);
        Host.LoadScene("MainMenu");
        _ = GameManager.Instance;
        Host.Step();
    }

    private static float OverlayAlpha => SceneObject.Find("Overlay")!.GetComponent<ControlGroup>()!.Alpha;

    [Fact]
    public void A_fade_without_a_scene_darkens_and_clears_the_screen_and_loads_nothing()
    {
        var fader = FadeSystem.Instance!;
        var scene = SceneManager.GetActiveScene();
        fader.LoadScene(null);
        Host.RunFor(0.3f);
        // A fade in progress: after 0.3 s the overlay is partly dark, neither clear nor fully
        // covered.
        Assert.InRange(OverlayAlpha, 0.2f, 0.95f);
        Host.RunFor(0.3f);
        Assert.Same(scene, SceneManager.GetActiveScene());
        Host.RunFor(1f);
        Assert.Equal(0f, OverlayAlpha);
        Assert.Null(fader.SceneName);
        Assert.Null(fader.OnSceneLoaded);
    }

    [Fact]
    public void Two_requests_before_the_screen_is_covered_load_the_second_scene_once()
    {
        var fader = FadeSystem.Instance!;
        fader.LoadScene("SplashScreen");
        Host.Step(3);
        fader.LoadScene("CountedScene");
        Host.RunFor(2f);
        Assert.Equal("CountedScene", SceneManager.GetActiveScene().Name);
        // One build shows that the second request replaced the first instead of queueing behind
        // it.
        Assert.Equal(1, _mainMenuBuilds);
        Assert.Null(fader.OnSceneLoaded);
        Assert.Equal(0f, OverlayAlpha);
    }

    [Fact]
    public void The_screen_is_covered_when_the_scene_changes_and_clicks_are_held_off_during_the_fade()
    {
        var fader = FadeSystem.Instance!;
        // Starts outside the alpha range, so the final check for 1 also fails if the scene change
        // event never fires.
        var alphaAtChange = -1f;
        SceneManager.ActiveSceneChanged += (_, _) => alphaAtChange = OverlayAlpha;
        fader.LoadScene("CountedScene");
        Host.RunFor(0.2f);
        Assert.True(Host.Runtime.Ui.IsPointerOverUi(new System.Numerics.Vector2(640, 360)));
        Host.RunFor(2f);
        Assert.Equal(1f, alphaAtChange);
        Assert.False(Host.Runtime.Ui.IsPointerOverUi(new System.Numerics.Vector2(640, 360)));
    }

    [Fact]
    public void A_fader_placed_in_a_scene_destroys_itself_and_the_run_s_fader_keeps_working()
    {
        var runFader = FadeSystem.Instance!;
        var placed = new SceneObject("Placed Fader");
        placed.AddComponent<FadeSystem>();
        // Checked without stepping a frame, so the duplicate has to go while it is being added.
        Assert.True(placed.IsDestroyed);
        Assert.Same(runFader, FadeSystem.Instance);

        runFader.LoadScene("CountedScene");
        Host.RunFor(2f);
        Assert.Equal("CountedScene", SceneManager.GetActiveScene().Name);
    }
}
