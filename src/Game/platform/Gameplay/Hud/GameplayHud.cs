using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Builds the gameplay HUD: way-marker arrows, the minimap, the route guide, the frame-rate
/// counter, and the two on-screen control sets ("Player Controls" for walking, "Bike Controls"
/// for riding) whose buttons show their keys, plus the get-on, get-off and siren buttons (E, E
/// and Q by default; the pad's X, X and Y). The control sets start hidden; whoever switches the player shows the one that fits.
/// </summary>
public static class GameplayHud
{
    public static GameplayHudParts Build(BikeController? bike = null, int sortOrder = 5)
    {
        var canvasObject = UiKit.Canvas("Gameplay HUD", sortOrder);
        canvasObject.GetComponent<Canvas>()!.KeyboardNavigation = false;
        var c = canvasObject.Transform;

        var markersObject = new SceneObject("Way Markers", c);
        markersObject.AddComponent<UiRect>().Stretch();
        var markers = markersObject.AddComponent<WayMarkerHud>();

        var mapBox = UiKit.Box(c, "Minimap", new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(230f, 230f));
        var mapBack = UiKit.Panel(mapBox, Theme.PanelDeep, radius: 10f);
        mapBack.RaycastTarget = false;
        // The way to the current target: arrows on the road, and the line on the minimap.
        var route = new SceneObject("Route Guide").AddComponent<RouteGuide>(r => r.Markers = markers);
        var minimap = mapBox.AddComponent<Minimap>(m =>
        {
            m.Markers = markers;
            m.Route = route;
        });
        var north = UiKit.LabelAt(mapBox.Transform, "North", "N", Theme.SmallSize * 0.8f, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(30f, 22f), TextAlign.MiddleCenter);
        north.Bold = true;
        north.Shadow = true;
        minimap.NorthLabel = north.SceneObject.GetComponent<UiRect>();

        // Low down beside the speed read-out, clear of the panels along the top and the left.
        var fpsText = UiKit.LabelAt(c, "FPS", "", 16f, new Vector2(0.5f, 1f), new Vector2(-190f, -92f), new Vector2(120f, 22f), TextAlign.MiddleRight);
        fpsText.Shadow = true;
        var fps = fpsText.SceneObject.AddComponent<FrameRateCounter>(f => f.Label = fpsText);

        // Walking: a pad of four on the left, run on the right.
        var walk = new SceneObject("Player Controls", c);
        walk.AddComponent<UiRect>().Stretch();
        var walkSet = walk.AddComponent<ControlSet>();
        var bl = new Vector2(0f, 1f);
        var br = new Vector2(1f, 1f);
        Hold(walk.Transform, "Walk Forward", "\u2191", "Walk", ControlRole.WalkForward, bl, new Vector2(118f, -138f), new Vector2(96f, 84f));
        Hold(walk.Transform, "Walk Back", "\u2193", "Back", ControlRole.WalkBack, bl, new Vector2(118f, -30f), new Vector2(96f, 84f));
        Hold(walk.Transform, "Turn Left", "\u2190", "Left", ControlRole.TurnLeft, bl, new Vector2(14f, -84f), new Vector2(96f, 84f));
        Hold(walk.Transform, "Turn Right", "\u2192", "Right", ControlRole.TurnRight, bl, new Vector2(222f, -84f), new Vector2(96f, 84f));
        Hold(walk.Transform, "Run", "RUN", "Hold to run", ControlRole.Run, br, new Vector2(-30f, -30f), new Vector2(140f, 110f));
        walk.SetActive(false);

        // Riding: steering on the left, brake and throttle on the right, the speed between.
        var ride = new SceneObject("Bike Controls", c);
        ride.AddComponent<UiRect>().Stretch();
        var rideSet = ride.AddComponent<ControlSet>();
        Hold(ride.Transform, "Steer Left", "\u2190", "Left", ControlRole.SteerLeft, bl, new Vector2(26f, -30f), new Vector2(130f, 118f));
        Hold(ride.Transform, "Steer Right", "\u2192", "Right", ControlRole.SteerRight, bl, new Vector2(170f, -30f), new Vector2(130f, 118f));
        Hold(ride.Transform, "Brake", "\u2193", "Brake", ControlRole.Brake, br, new Vector2(-174f, -30f), new Vector2(130f, 118f));
        Hold(ride.Transform, "Throttle", "\u2191", "Throttle", ControlRole.Throttle, br, new Vector2(-30f, -30f), new Vector2(130f, 150f));
        var speedBox = UiKit.Box(ride.Transform, "Speed", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(170f, 92f));
        var speedBack = UiKit.Panel(speedBox, Theme.PanelDeep, radius: 20f);
        speedBack.RaycastTarget = false;
        var speedText = UiKit.LabelAt(speedBox.Transform, "Speed Value", "0", 46f, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(160f, 56f));
        speedText.Bold = true;
        UiKit.LabelAt(speedBox.Transform, "Speed Unit", "km/h", Theme.SmallSize, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(160f, 24f), color: Theme.TextMuted);
        var speedometer = speedBox.AddComponent<Speedometer>(s =>
        {
            s.Bike = bike;
            s.Label = speedText;
        });
        ride.SetActive(false);

        var enter = UiKit.Bind(UiKit.Button(c, "Enter Bike", "GET ON", br, new Vector2(-30f, -160f), new Vector2(200f, 62f), Theme.Go), GameAction.GetOn);
        var exit = UiKit.Bind(UiKit.Button(c, "Exit Bike", "GET OFF", br, new Vector2(-30f, -196f), new Vector2(170f, 58f), Theme.Steel), GameAction.GetOff);
        var siren = UiKit.Bind(UiKit.Button(c, "Siren", "SIREN", br, new Vector2(-210f, -196f), new Vector2(150f, 58f), Theme.PoliceRed), GameAction.Siren);
        enter.SceneObject.SetActive(false);
        exit.SceneObject.SetActive(false);
        siren.SceneObject.SetActive(false);

        return new GameplayHudParts(canvasObject, markers, minimap, route, fps, walkSet, rideSet, enter, exit, siren, speedometer);
    }

    /// <summary>A button that acts while held, with its glyph, caption and first key on it.</summary>
    private static ControlButton Hold(Transform parent, string name, string glyph, string caption, ControlRole role, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = UiKit.Box(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.CornerRadius = 18f;
        img.OutlineWidth = 2f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        o.AddComponent<Button>();
        // Glyph in the upper part, caption and keys in two lines under it.
        var g = UiKit.LabelAt(o.Transform, "Glyph", glyph, Math.Min(size.Y * 0.34f, 44f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(size.X, size.Y - 44f));
        g.Bold = true;
        g.Shadow = true;
        UiKit.LabelAt(o.Transform, "Caption", caption, 14f, new Vector2(0.5f, 1f), new Vector2(0f, -21f), new Vector2(size.X, 19f), color: Theme.TextMuted);
        var action = ControlButton.ActionOf(role);
        var keyNames = string.Join(" ", ControlBindings.Current.KeysOf(action).Take(2).Select(KeyNames.Label).Distinct());
        var keyLabel = UiKit.LabelAt(o.Transform, "Key", keyNames, 14f, new Vector2(0.5f, 1f), new Vector2(0f, -3f), new Vector2(size.X - 8f, 18f), color: Theme.Amber);
        var control = o.AddComponent<ControlButton>(b =>
        {
            b.Role = role;
            b.Action = action;
            b.KeyLabel = keyLabel;
        });
        return control;
    }
}
