/*
 * Builds the garage first, since the rider models it returns are needed later, then the interface,
 * and finally an STG_PlayerSelection component that receives both. The catalogue, the model list
 * and the players array are matched purely by index, so their order must agree. The note for a
 * locked rider is set up before the component exists and reaches it through a captured variable
 * that is filled in afterwards. Garage assembles the room from Prop and PointLight and puts the
 * riders under one turning object.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Menus;
using OrvoWorks.Content.Riders;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content;

/// <summary>
/// The player selection: the riders on a turntable in the police garage, with the name, the
/// attribute bars, how to open a locked rider, the coin balance, and the buttons to switch
/// riders, buy one, go back or ride out.
/// </summary>
public static class PlayerSelectionScene
{
    public static void Build(Scene scene)
    {
        // Needs one model for each catalogue entry, in the catalogue's order, because the players
        // array below pairs them by index.
        var riders = Garage();

        var canvas = UiKit.Canvas("Selection Canvas");
        UiKit.Header(canvas.Transform, "CHOOSE YOUR RIDER");
        var back = UiKit.Button(canvas.Transform, "BackButton", "\u25C0 BACK", new Vector2(0f, 0f), new Vector2(24, 28), new Vector2(170, 60), Theme.Steel, Key.Escape);
        var (coins, gems) = UiKit.CurrencyBar(canvas.Transform, "Balance", new Vector2(1f, 0f), new Vector2(-24, 30), "CoinsAmount", "GemsAmount");
        // The screen itself keeps the coins up to date; only the gems need the counter.
        canvas.AddComponent<CurrencyCounter>(c => c.Gems = gems);

        // The rider's card: name, attribute bars and, while locked, how to get the rider.
        var card = UiKit.Box(canvas.Transform, "RiderCard", new Vector2(0f, 0f), new Vector2(24, 118), new Vector2(420, 440));
        UiKit.Panel(card, Theme.Panel, radius: 22f).RaycastTarget = false;
        var name = UiKit.LabelAt(card.Transform, "PlayerName", "", Theme.HeadingSize - 6f, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(390, 52));
        name.Bold = true;
        name.Shadow = true;
        // One bar per attribute name; the array goes to the selection component, so a bar's index
        // is also its attribute's index.
        var bars = new Image[RiderCatalogue.AttributeNames.Length];
        for (var i = 0; i < bars.Length; i++)
        {
            // Rows are 62 apart. A fourth row (i = 3) starts at 278 and its bar ends at 278 + 28 +
            // 20 = 326, just above the panel at the card's foot, which starts at 440 - 18 - 84 =
            // 338. A fifth row would run into that panel.
            var y = 92f + i * 62f;
            UiKit.LabelAt(card.Transform, "Attribute " + (i + 1), RiderCatalogue.AttributeNames[i].ToUpperInvariant(), Theme.SmallSize, new Vector2(0f, 0f), new Vector2(26, y), new Vector2(300, 24), TextAlign.MiddleLeft, Theme.TextMuted).Bold = true;
            bars[i] = UiKit.Bar(card.Transform, "AttributeBar " + (i + 1), new Vector2(0f, 0f), new Vector2(26, y + 28), new Vector2(310, 20), i % 2 == 0 ? Theme.Amber : Theme.GemBlue);
            var value = UiKit.LabelAt(card.Transform, "AttributeValue " + (i + 1), "", Theme.SmallSize, new Vector2(0f, 0f), new Vector2(346, y + 26), new Vector2(50, 24), TextAlign.MiddleRight);
            value.Bold = true;
            // The callback reads bars[i] when it runs, so this relies on AddComponent calling it
            // at once, before i moves on.
            card.AddComponent<BarValueLabel>(l =>
            {
                l.Bar = bars[i];
                l.Value = value;
            });
        }

        // Shares its anchor, offset and size with the ready badge below, so the two take turns in
        // one slot; change the place of both together.
        var infoPanel = UiKit.Box(card.Transform, "PlayerInfoObject", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(384, 84));
        UiKit.Panel(infoPanel, Theme.Locked, radius: 16f).RaycastTarget = false;
        UiKit.Icon(infoPanel.Transform, "Lock", MenuIcons.Padlock(), new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(44, 44));
        var infoText = UiKit.LabelAt(infoPanel.Transform, "PlayerInfoText", "", Theme.SmallSize, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(300, 74), TextAlign.MiddleLeft);
        var ready = UiKit.Box(card.Transform, "ReadyBadge", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(384, 84));
        UiKit.Panel(ready, new Color(0.18f, 0.71f, 0.42f, 0.25f), radius: 16f).RaycastTarget = false;
        UiKit.Label(ready.Transform, "ReadyText", "\u2713  READY FOR DUTY", Theme.BodySize - 2f, color: Theme.Go).Bold = true;
        card.AddComponent<ShowWhenHidden>(w =>
        {
            w.Watched = infoPanel;
            w.Target = ready;
        });

        var previous = UiKit.RoundButton(canvas.Transform, "PreviousPlayer", "\u25C0", "", new Vector2(0f, 0.5f), new Vector2(486, -10), 72f, Theme.Steel);
        // Set after the button is made, and RoundButton draws no key hint, so the switch hint
        // below is what tells the player about the arrow keys.
        previous.Shortcut = Key.Left;
        var next = UiKit.RoundButton(canvas.Transform, "NextPlayer", "\u25B6", "", new Vector2(1f, 0.5f), new Vector2(-24, -10), 72f, Theme.Steel);
        next.Shortcut = Key.Right;
        UiKit.LabelAt(canvas.Transform, "SwitchHint", "\u2190 \u2192  switch rider", Theme.SmallSize * 0.85f, new Vector2(0.5f, 1f), new Vector2(210, -176), new Vector2(320, 24), color: new Color(1f, 1f, 1f, 0.75f)).Shadow = true;

        var buy = UiKit.Button(canvas.Transform, "PurchaseButton_Virtual", "UNLOCK", new Vector2(1f, 1f), new Vector2(-348, -94), new Vector2(300, 80), Theme.Amber);
        // Looks up the child that UiKit.Button names "Label"; renaming it there would break this
        // line.
        var buyLabel = buy.SceneObject.Transform.Find("Label")!.SceneObject;
        // Keeps the right 150 of the button free: the price takes 16 to 112 from the right edge
        // and the coin 112 to 150. With 20 on the left, 130 of the 300 remain for the word.
        buyLabel.GetComponent<UiRect>()!.Stretch(20, 0, 150, 0);
        buyLabel.GetComponent<Text>()!.Alignment = TextAlign.MiddleLeft;
        buyLabel.GetComponent<Text>()!.Color = Theme.Night;
        UiKit.Icon(buy.Transform, "Coin", MenuIcons.Coin(), new Vector2(1f, 0.5f), new Vector2(-112, 0), new Vector2(38, 38));
        var price = UiKit.LabelAt(buy.Transform, "PurchaseAmount_Virtual", "", Theme.BodySize + 2f, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(96, 50), TextAlign.MiddleRight, Theme.Night);
        price.Bold = true;
        // Covers 24 to 324 from the right edge; the purchase button starts at 348, which leaves a
        // gap of 24 between them.
        var play = UiKit.Button(canvas.Transform, "PlayLevel", "RIDE OUT \u25B6", new Vector2(1f, 1f), new Vector2(-24, -94), new Vector2(300, 80), Theme.Go);
        play.DisabledTint = new Color(0.55f, 0.55f, 0.55f, 0.9f);
        // A locked rider says why when the player presses to ride out with him.
        var toast = UiKit.Box(canvas.Transform, "Locked Rider Note", new Vector2(1f, 1f), new Vector2(-24, -186), new Vector2(624, 56));
        // The note is 624 wide, exactly the two buttons and their gap (300 + 24 + 300), and sits
        // 12 above them: they reach 94 + 80 = 174 from the bottom and it starts at 186.
        UiKit.Panel(toast, Theme.PanelDeep, radius: 16f).RaycastTarget = false;
        var toastText = UiKit.Label(toast.Transform, "Locked Rider Text", "", Theme.SmallSize, TextAlign.MiddleCenter, Theme.Amber);
        toastText.SceneObject.GetComponent<UiRect>()!.Stretch(14, 4, 14, 4);
        toast.SetActive(false);
        // Declared empty because the note's callback needs the selection component, which can only
        // be made once the play button exists. The callback captures the variable and not its
        // value, so it sees the component once it is assigned below; until then the reason is an
        // empty text.
        STG_PlayerSelection? chooser = null;
        LockedNote.Over(canvas.Transform, play, toastText, () => LockedRiderReason(chooser), toast);

        var players = new PlayerAttributes[RiderCatalogue.Riders.Count];
        for (var i = 0; i < players.Length; i++)
        {
            var entry = RiderCatalogue.Riders[i];
            players[i] = new PlayerAttributes
            {
                PlayerName = entry.Name,
                PlayerObject = riders[i],
                PlayerInfo = entry.Info,
                Attributes = entry.Attributes,
                PurchaseType = entry.PurchaseType,
                VirtualItemPrice = entry.Price,
                LevelRequired = entry.LevelRequired,
            };
        }

        var controller = new SceneObject("PlayerSelection");
        var selection = controller.AddComponent<STG_PlayerSelection>(s =>
        {
            s.PreviousScene = Scenes.LevelSelection;
            s.NextScene = Scenes.GamePlay;
            s.EnableLoadingScreen = true;
            s.EnablePlayerInfo = false;
            s.Players = players;
            // The gem label is left out here because the currency counter already has it.
            s.SelectionUI = new Selection_UI
            {
                PlayerName = name,
                PlayerInfoText = infoText,
                PlayerInfoObject = infoPanel,
                CoinsAmount = coins,
                PurchaseButton_Virtual = buy,
                PurchaseAmount_Virtual = price,
                AtrributeFillBars = bars,
                PlayLevel = play,
                NextPlayer = next,
                PreviousPlayer = previous,
            };
        });
        chooser = selection;
        // The names are easy to mix up: the ride-out button calls NextButton, while the arrow
        // called next calls SelectNext and only changes the rider.
        back.OnClick.AddPersistentListener(selection.BackButton);
        play.OnClick.AddPersistentListener(selection.NextButton);
        previous.OnClick.AddPersistentListener(selection.SelectPrevious);
        next.OnClick.AddPersistentListener(selection.SelectNext);
        controller.AddComponent<MenuFocus>(f => f.First = play);
    }

    /// <summary>The police garage: floor, walls, lights and the turntable with every rider on it.</summary>
    private static List<SceneObject> Garage()
    {
        RenderSettings.AmbientColor = new Color(0.34f, 0.37f, 0.46f);
        // Same colour as the camera's background, so whatever the fog swallows blends into it. The
        // back wall is about 13 from the camera, well short of the fog's start at 30.
        RenderSettings.FogColor = Color.FromHex("#101826");
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 80f;

        var sun = new SceneObject("Key Light");
        sun.Transform.Rotation = MathUtil.Euler(40f, 150f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.97f, 0.92f);
            l.Intensity = 1.05f;
        });
        PointLight("Red Wash", new Vector3(-3.2f, 2.6f, -1.6f), Color.FromHex("#FF3B3B"), 7f);
        PointLight("Blue Wash", new Vector3(3.2f, 2.6f, -1.6f), Color.FromHex("#3B7BFF"), 7f);
        PointLight("Fill", new Vector3(2.5f, 3.5f, 4f), new Color(1f, 1f, 1f), 10f);

        Prop(Shape.Plane, "Floor", new Vector3(0, 0, 0), new Vector3(60, 1, 60), Color.FromHex("#1E2635"));
        // Walls are 8 high and centred at 4, so they stand on the floor. This one's front face
        // lies at -7 + 0.2 = -6.8, and the stripe, shutters and slats are each set a little
        // further forward so that they show in front of it.
        Prop(Shape.Cube, "Back Wall", new Vector3(0, 4f, -7f), new Vector3(40, 8, 0.4f), Color.FromHex("#243149"));
        Prop(Shape.Cube, "Left Wall", new Vector3(-9f, 4f, 0), new Vector3(0.4f, 8, 30), Color.FromHex("#1F2A3F"));
        Prop(Shape.Cube, "Right Wall", new Vector3(9f, 4f, 0), new Vector3(0.4f, 8, 30), Color.FromHex("#1F2A3F"));
        // A police stripe along the back wall and the bay's floor markings.
        Prop(Shape.Cube, "Wall Stripe", new Vector3(0, 2.2f, -6.78f), new Vector3(40, 0.5f, 0.05f), Color.FromHex("#1E63D6"));
        // Three shutters at x = -5.4, 0 and 5.4. Their faces reach z = -6.72, ahead of the
        // stripe's -6.755, so the stripe shows only between them. The eight slats run from y = 0.4
        // to 4.25, inside the shutter's height of 4.4.
        for (var i = 0; i < 3; i++)
        {
            Prop(Shape.Cube, "Shutter", new Vector3(-5.4f + i * 5.4f, 2.2f, -6.75f), new Vector3(3.6f, 4.4f, 0.06f), Color.FromHex("#34405A"));
            for (var s = 0; s < 8; s++)
            {
                Prop(Shape.Cube, "Shutter Slat", new Vector3(-5.4f + i * 5.4f, 0.4f + s * 0.55f, -6.7f), new Vector3(3.6f, 0.05f, 0.05f), Color.FromHex("#2A3448"));
            }
        }
        foreach (var x in new[] { -6f, 6f })
        {
            Prop(Shape.Cube, "Bay Line", new Vector3(x, 0.01f, 0), new Vector3(0.16f, 0.02f, 12f), Color.FromHex("#FFD21F"));
        }
        for (var i = 0; i < 4; i++)
        {
            var lamp = Prop(Shape.Cube, "Ceiling Lamp", new Vector3(-4.5f + i * 3f, 7.6f, -2f), new Vector3(1.6f, 0.08f, 0.3f), Color.FromHex("#F4F7FF"));
            // Unlit, so the lamp looks bright by its own colour; it casts no light, which comes
            // from the lights above.
            lamp.GetComponent<ShapeRenderer>()!.Unlit = true;
        }

        // The turntable: a glowing ring under a brushed platform.
        var ring = Prop(Shape.Cylinder, "Turntable Ring", new Vector3(0, 0.04f, 0), new Vector3(3.5f, 0.08f, 3.5f), Color.FromHex("#3B7BFF"));
        ring.GetComponent<ShapeRenderer>()!.Unlit = true;
        Prop(Shape.Cylinder, "Turntable Base", new Vector3(0, 0.07f, 0), new Vector3(3.3f, 0.14f, 3.3f), Color.FromHex("#566277"));

        // A separate, unscaled object carries the riders. Under the base they would inherit its
        // scale and be flattened to 0.14 of their height. It sits at y = 0.14, the top of the
        // base, and only it turns, a full round taking about 26 seconds at 14 degrees per second.
        var table = new SceneObject("Turntable");
        table.Transform.Position = new Vector3(0, 0.14f, 0);
        table.Transform.Rotation = MathUtil.Euler(0f, -60f, 0f);
        table.AddComponent<Turntable>(t => t.DegreesPerSecond = 14f);
        var riders = RiderModel.BuildAll(table.Transform);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0.2f, 2.1f, 6.2f);
        // Must come before the extra turn below, which is added to the rotation this sets; aiming
        // again afterwards would discard it.
        cam.Transform.LookAt(new Vector3(0.2f, 0.95f, 0));
        // Turned so the rider stands right of centre, clear of the rider's card.
        cam.Transform.Rotation = System.Numerics.Quaternion.Concatenate(cam.Transform.Rotation, MathUtil.Euler(0f, -9f, 0f));
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 42f;
            c.Background = Color.FromHex("#101826");
        });
        return riders;
    }

    /// <summary>
    /// Gives its lights one shared intensity, so callers vary only place, colour and range.
    /// </summary>
    private static void PointLight(string name, Vector3 at, Color color, float range)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Range = range;
            l.Intensity = 1.2f;
        });
    }

    /// <summary>
    /// Has no parent, so position and scale are in world space, unlike ShapeKit.Part. The object is
    /// returned for callers that go on to change its renderer, as the lamps and the ring do.
    /// </summary>
    private static SceneObject Prop(Shape shape, string name, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
        return o;
    }

    /// <summary>Why the rider shown cannot ride out: his name and how he is opened.</summary>
    public static string LockedRiderReason(STG_PlayerSelection? selection)
    {
        // Covers a press before the component is assigned and an index outside the players array;
        // both give an empty text instead of an exception.
        if (selection is null || selection.currentPlayer < 0 || selection.currentPlayer >= selection.Players.Length)
        {
            return "";
        }
        // Does not check that the rider is locked; that is up to the caller. The second half of
        // the text is the catalogue's Info for this rider.
        var rider = selection.Players[selection.currentPlayer];
        return rider.PlayerName + " is locked: " + rider.PlayerInfo;
    }
}
