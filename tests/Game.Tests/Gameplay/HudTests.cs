/*
 * Checks the HUD that GameplayHud.Build makes, in a bare scene with two cameras and a rider
 * transform: way markers, minimap, on-screen controls and frame rate counter. Tests that need the
 * HUD call BuildHud, change a marker, a position or an input, then step the host so the HUD can
 * take the change in before they assert. Pointer and key input goes in through the host, and Press
 * and Release step the frames they need themselves.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class HudTests : GameplayTestBase
{
    /// <summary>
    /// The rider stands 20 m behind the camera, so a distance measured from the wrong one shows up:
    /// a target at z = 50 is 70 m from the rider but 50 m from the camera.
    /// </summary>
    private (GameplayHudParts Hud, Camera Camera, Transform Reference) BuildHud()
    {
        // Filled inside the scene callback, which has run by the time LoadScene returns; the
        // null-forgiving return below relies on that.
        GameplayHudParts? hud = null;
        Camera? camera = null;
        Transform? reference = null;
        LoadScene(() =>
        {
            var cam = new SceneObject("Hud Camera");
            cam.Transform.Position = Vector3.Zero;
            // LoadScene has already put a camera of its own in the scene, so the way markers are
            // handed this one explicitly.
            camera = cam.AddComponent<Camera>(c => c.Depth = 5f);
            reference = new SceneObject("Rider").Transform;
            reference.Position = new Vector3(0f, 0f, -20f);
            hud = GameplayHud.Build();
            hud.WayMarkers.SetReference(reference, camera);
        });
        return (hud!, camera!, reference!);
    }

    /// <summary>
    /// With the offset at zero the marked point is the target itself, so the expected angles follow
    /// from its x, y and z alone.
    /// </summary>
    private static WayMarker Marker(Vector3 at) =>
        new SceneObject("Target").AddComponent<WayMarker>(m =>
        {
            m.Transform.Position = at;
            m.Offset = Vector3.Zero;
        });

    /// <summary>
    /// Angles are as seen from the origin along +Z. At z = 30 a target 200 m to the side lies about
    /// 81 degrees off the view axis, well outside the picture.
    /// </summary>
    public static TheoryData<float, float, float, bool, float> Targets => new()
    {
        // x, y, z of the target; on screen; arrow angle (clockwise from up)
        { 0f, 0f, 50f, true, 180f },     // ahead: the arrow points down onto it
        { 200f, 0f, 30f, false, 90f },    // far to the right: at the right edge, pointing right
        { -200f, 0f, 30f, false, 270f },  // far to the left
        { 0f, 0f, -50f, false, 180f },    // straight behind: pointing down, "turn round"
        { 0f, 200f, 30f, false, 0f },     // high above
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_way_marker_arrow_points_the_way_to_its_target(float x, float y, float z, bool onScreen, float angle)
    {
        var (hud, _, reference) = BuildHud();
        var marker = Marker(new Vector3(x, y, z));
        Host.Step(2);

        Assert.Equal(onScreen, marker.OnScreen);
        // The tolerance is a plain difference with no wrap at 360, so for the target high above
        // the arrow must read near 0; 355 would fail.
        Assert.Equal(angle, marker.ArrowAngle, 12f);
        Assert.Equal(Vector3.Distance(reference.Position, new Vector3(x, y, z)), marker.Distance, 0.01f);
        var canvas = EngineRuntime.Current!.Ui.CanvasSize;
        Assert.InRange(marker.ScreenPoint.X, 0f, canvas.X);
        Assert.InRange(marker.ScreenPoint.Y, 0f, canvas.Y);
        // Both angles belong to the pattern, so this means off screen and either 90 or 270.
        // EdgeInsets keeps the left margin in X and the right one in Z, hence canvas width less Z
        // for the right edge.
        if (!onScreen && angle is 90f or 270f)
        {
            // Held at the edge it points to.
            Assert.Equal(angle == 90f ? canvas.X - hud.WayMarkers.EdgeInsets.Z : hud.WayMarkers.EdgeInsets.X, marker.ScreenPoint.X, 1f);
        }
        // Single fails on none as well as on two, so one marker must light exactly one child of
        // the way marker HUD.
        var shown = hud.WayMarkers.SceneObject.Transform.Children.Single(c => c.SceneObject.ActiveSelf);
        Assert.Equal(WayMarkerHud.FormatDistance(marker.Distance), shown.FindDeep("Distance")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(200f, 0f)]   // both far to the right: one above the other on the right edge
    [InlineData(0f, 200f)]   // both high above: side by side on the top edge
    public void Two_markers_the_same_way_off_screen_keep_their_texts_apart_along_the_edge(float x, float y)
    {
        var (hud, _, _) = BuildHud();
        var near = Marker(new Vector3(x, y, 30f));
        // From the camera (204, 0, 31) and (200, 0, 30) lie on nearly the same bearing, 81.4 and
        // 81.5 degrees, so arrows placed by bearing alone would land almost on top of each other.
        var far = Marker(new Vector3(x * 1.02f, y * 1.02f, 31f));
        Host.Step(2);

        Assert.False(near.OnScreen);
        Assert.False(far.OnScreen);
        var gap = near.ScreenPoint - far.ScreenPoint;
        var spacing = hud.WayMarkers.EdgeSpacing;
        // Being clear on one axis is enough: markers on a side edge part in Y, those on the top
        // edge in X. Half a unit is left for rounding.
        Assert.True(MathF.Abs(gap.X) >= spacing.X - 0.5f || MathF.Abs(gap.Y) >= spacing.Y - 0.5f,
            $"the two arrows stand {gap} apart, their texts over each other");
    }

    [Fact]
    public void The_distance_reads_in_metres_and_then_kilometres()
    {
        // Metres are rounded to whole numbers and kilometres to one decimal, so 1260 m is 1.26 km
        // and reads 1.3.
        Assert.Equal("0 m", WayMarkerHud.FormatDistance(0.2f));
        Assert.Equal("84 m", WayMarkerHud.FormatDistance(84.4f));
        Assert.Equal("1.3 km", WayMarkerHud.FormatDistance(1260f));
    }

    [Fact]
    public void A_hidden_marker_leaves_the_screen_and_a_shown_one_comes_back()
    {
        var (hud, _, _) = BuildHud();
        var marker = Marker(new Vector3(0f, 0f, 50f));
        Host.Step(2);
        Assert.Single(hud.WayMarkers.Markers);

        marker.SceneObject.SetActive(false);
        Host.Step();
        Assert.Empty(hud.WayMarkers.Markers);
        // Leaving the list is not enough; the arrow drawn for the marker has to be switched off
        // too.
        Assert.DoesNotContain(hud.WayMarkers.Transform.Children, c => c.SceneObject.ActiveSelf);

        marker.SceneObject.SetActive(true);
        Host.Step();
        Assert.Single(hud.WayMarkers.Markers);
    }

    [Fact]
    public void The_minimap_keeps_the_player_in_the_middle_and_at_the_edge_of_the_map_lets_him_move_off_it()
    {
        var (hud, _, reference) = BuildHud();
        var map = hud.Minimap;
        map.MapTexture = new Texture2D(100, 100);
        map.WorldMin = new Vector2(-500f, -500f);
        map.WorldSize = new Vector2(1000f, 1000f);
        // At (50, 80) a view reaching 100 m each way spans -50 to 150 and -20 to 180, inside the
        // 1000 m map, so the player can stay at the centre.
        map.ViewRadius = 100f;
        map.Player = reference;

        reference.Position = new Vector3(50f, 0f, 80f);
        Host.Step();
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), map.PlayerPoint) < 1e-4f, $"Player drawn at {map.PlayerPoint}.");

        reference.Position = new Vector3(450f, 0f, 480f); // by the north-east corner
        Host.Step();
        // Points are fractions of the minimap with Y running down. A 200 m view held inside the
        // map is centred on (400, 400), which puts the player at x = 150 / 200 = 0.75 and y = 1 -
        // 180 / 200 = 0.1.
        Assert.True(map.PlayerPoint.X > 0.7f && map.PlayerPoint.Y < 0.3f, $"Player drawn at {map.PlayerPoint}.");
    }

    [Fact]
    public void Held_on_screen_buttons_and_keys_feed_the_same_controls()
    {
        var (hud, _, _) = BuildHud();
        var input = new PlayerInput { RideControls = hud.RideControls, WalkControls = hud.WalkControls };
        hud.RideControls.SceneObject.SetActive(true);
        Host.Step();

        Assert.Equal(0f, input.Throttle);
        // The mouse button stays down after this call, so the throttle is read in mid-press;
        // Release must follow before the next input is tried.
        Press(hud.RideControls.ButtonFor(ControlRole.Throttle)!, held: true);
        Assert.Equal(1f, input.Throttle);
        Assert.Equal(0f, input.Steer);
        Release();
        Assert.Equal(0f, input.Throttle);

        Host.HoldKey(Key.Up, true);
        Host.Step();
        Assert.Equal(1f, input.Throttle);
        Assert.True(hud.RideControls.ButtonFor(ControlRole.Throttle)!.IsHeld); // the key lights its button
        Host.HoldKey(Key.Up, false);

        // A hidden set does nothing when its place on the screen is pressed.
        hud.RideControls.SceneObject.SetActive(false);
        hud.WalkControls.SceneObject.SetActive(true);
        Host.Step();
        Press(hud.WalkControls.ButtonFor(ControlRole.Run)!, held: true);
        Assert.True(input.Run);
        Assert.False(hud.RideControls.IsHeld(ControlRole.Brake));
        Release();
    }

    [Fact]
    public void Every_control_shows_its_key()
    {
        var (hud, _, _) = BuildHud();
        foreach (var set in new[] { hud.RideControls, hud.WalkControls })
        {
            foreach (var b in set.Buttons)
            {
                var key = b.SceneObject.Transform.Find("Key")!.SceneObject.GetComponent<Text>()!.Content;
                // Contains, not equality, so the label may show more than the first key; a button
                // with no keys at all would throw here.
                Assert.Contains(KeyNames.Label(b.Keys[0]), key);
            }
        }
        // Getting on and off share E, so one key toggles between riding and walking.
        Assert.Equal(Key.E, hud.EnterBikeButton.Shortcut);
        Assert.Equal(Key.E, hud.ExitBikeButton.Shortcut);
        Assert.Equal(Key.Q, hud.SirenButton.Shortcut);
    }

    [Fact]
    public void The_frame_rate_counter_shows_frames_a_second()
    {
        var (hud, _, _) = BuildHud();
        // The expected 60 comes from the host's fixed frame length, not from how fast the test
        // machine runs.
        Host.RunFor(1.2f);

        Assert.Equal(60f, hud.FrameRate.FramesPerSecond, 1f);
        Assert.Equal("60 FPS", hud.FrameRate.Label!.Content);
    }

    private void Press(ControlButton button, bool held)
    {
        var ui = EngineRuntime.Current!.Ui;
        var rect = button.SceneObject.GetComponent<UiRect>()!.CanvasRect;
        // CanvasRect is in canvas units and the pointer in screen units, hence the scale. The
        // pointer must be in place before the button goes down, or the press would land wherever
        // it was last.
        Host.Input.PointerPosition = rect.Center * ui.Scale;
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        if (!held)
        {
            Release();
        }
    }

    private void Release()
    {
        Host.Input.SetMouseButton(0, false);
        // The frame lets the controls see the button go up, so callers can assert straight after.
        Host.Step();
    }
}
