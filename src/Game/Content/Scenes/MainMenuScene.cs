/*
 * Builds the main menu scene: first the 3D backdrop with riders and camera, then the canvas, then
 * the controller, and last the store. As the widgets are made, those the controller needs are
 * collected in a MainMenu_UI, which is handed to STG_MainMenu together with the mode flags and
 * target scenes. Clicks are wired only after that, because each listener is a method of the menu
 * component that AddComponent returns. Pill makes the small buttons of the bottom row.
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
/// The main menu: the rider at the crossroads under a slowly circling camera, the title, the
/// balances, the play buttons, the store and settings, the sharing and link buttons, and the
/// exit confirmation. The store lives in this scene's objects and survives it.
/// </summary>
public static class MainMenuScene
{
    private static readonly Vector2 SideButton = new(380, 62);

    public static void Build(Scene scene)
    {
        // The backdrop is told to leave out its camera because this scene makes its own orbiting
        // one below.
        CityBackdrop.Build(withCamera: false);
        var stand = new SceneObject("Riders");
        stand.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        var riders = RiderModel.BuildAll(stand.Transform);
        stand.AddComponent<RiderShowcase>(s => s.Riders = riders);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = Color.FromHex("#8DB8E8");
        });
        // Height is added to the target's own height, so the camera circles at 0.95 + 1.5 = 2.45.
        // Starting at 20 degrees it stands near (2.1, 2.45, 5.8), and at 7 degrees per second a
        // full circle takes about 51 seconds. The negative yaw puts the rider right of centre,
        // away from the buttons on the left.
        cam.AddComponent<OrbitCamera>(o =>
        {
            o.Target = new Vector3(0, 0.95f, 0);
            o.Radius = 6.2f;
            o.Height = 1.5f;
            o.DegreesPerSecond = 7f;
            o.YawOffset = -20f;
            o.StartAngle = 20f;
        });

        var canvas = UiKit.Canvas("Menu Canvas");
        // Filled step by step while the widgets are made. Keep every assignment ahead of the
        // controller's set-up, where it is handed over.
        var ui = new MainMenu_UI();

        // Title block, top left.
        var titleBox = UiKit.Box(canvas.Transform, "TitleBand", Vector2.Zero, new Vector2(28, 26), new Vector2(520, 124));
        UiKit.Panel(titleBox, Theme.PanelDeep, radius: 24f).RaycastTarget = false;
        UiKit.Icon(titleBox.Transform, "Badge", MenuIcons.Badge(), new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(92, 92));
        var title = UiKit.LabelAt(titleBox.Transform, "Title", "TRAFFIC POLICE", Theme.HeadingSize + 4f, Vector2.Zero, new Vector2(124, 16), new Vector2(390, 54), TextAlign.MiddleLeft);
        title.Bold = true;
        title.Shadow = true;
        var rider = UiKit.LabelAt(titleBox.Transform, "TitleRider", "RIDER", Theme.HeadingSize - 4f, Vector2.Zero, new Vector2(126, 64), new Vector2(200, 44), TextAlign.MiddleLeft, Theme.Amber);
        rider.Bold = true;
        UiKit.LabelAt(titleBox.Transform, "Subtitle", "Keep the city moving", Theme.SmallSize, Vector2.Zero, new Vector2(254, 72), new Vector2(250, 32), TextAlign.MiddleLeft, Theme.TextMuted);

        // Balances and exit, top right.
        var (coins, gems) = UiKit.CurrencyBar(canvas.Transform, "Balance", new Vector2(1f, 0f), new Vector2(-168, 30));
        canvas.AddComponent<CurrencyCounter>(c =>
        {
            c.Coins = coins;
            c.Gems = gems;
        });
        var exit = UiKit.Button(canvas.Transform, "ExitButton", "EXIT", new Vector2(1f, 0f), new Vector2(-24, 30), new Vector2(128, 56), Theme.PoliceRed, Key.Escape);

        // The play buttons and the rest of the column.
        var play = UiKit.Button(canvas.Transform, "LevelsButton", "PLAY  \u25B6", Vector2.Zero, new Vector2(28, 176), new Vector2(380, 88), Theme.Go);
        ui.LevelsButton = play.SceneObject;
        var column = UiKit.Box(canvas.Transform, "MenuColumn", Vector2.Zero, new Vector2(28, 282), new Vector2(380, 300));
        // The buttons in this column pass zero as their position and leave the placing to the
        // grid. Four cells of 62 with three gaps of 14 need 290 units, which fits the box height
        // of 300; a fifth button would need a taller box.
        column.AddComponent<GridArrange>(g =>
        {
            g.Columns = 1;
            g.Cell = SideButton;
            g.Spacing = new Vector2(0, 14);
            g.FromStart = true;
        });
        var survival = UiKit.Button(column.Transform, "SurvivalButton", "SURVIVAL", Vector2.Zero, Vector2.Zero, SideButton, Theme.PoliceBlue);
        var sandbox = UiKit.Button(column.Transform, "SandboxButton", "FREE RIDE", Vector2.Zero, Vector2.Zero, SideButton, Theme.PoliceBlue);
        var store = UiKit.Button(column.Transform, "StoreButton", "STORE", Vector2.Zero, Vector2.Zero, SideButton, Theme.Amber);
        // Dark text for the amber button. The ! marks only quiet the compiler: if UiKit.Button
        // stopped naming its caption child "Label", this would fail while the menu is being built.
        store.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Color = Theme.Night;
        var settings = UiKit.Button(column.Transform, "SettingsButton", "SETTINGS", Vector2.Zero, Vector2.Zero, SideButton, Theme.Steel);
        ui.SurvivalButton = survival.SceneObject;
        ui.SandboxButton = sandbox.SceneObject;

        // Sharing, rating and the links along the bottom, clear of the banner's strip.
        var pills = UiKit.Box(canvas.Transform, "Extras", new Vector2(0f, 1f), new Vector2(28, -104), new Vector2(820, 48));
        // Five cells of 148 with four gaps of 12 take 788 of the 820 units. The cell size repeats
        // the one in Pill, so change both together.
        pills.AddComponent<GridArrange>(g =>
        {
            g.Columns = 5;
            g.Cell = new Vector2(148, 48);
            g.Spacing = new Vector2(12, 0);
            g.FromStart = true;
        });
        var share = Pill(pills.Transform, "ShareButton", "SHARE");
        var rate = Pill(pills.Transform, "RateButton", "RATE \u2605");
        var more = Pill(pills.Transform, "MoreGamesButton", "MORE GAMES");
        var privacy = Pill(pills.Transform, "PrivacyButton", "PRIVACY");
        var reset = Pill(pills.Transform, "ResetButton", "RESET", Theme.PoliceRed);
        ui.Share = share.SceneObject;
        ui.RateUs = rate.SceneObject;
        ui.MoreGames = more.SceneObject;
        ui.Reset = reset.SceneObject;

        // The three round buttons are placed by hand, 88 units apart, which leaves 32 between
        // neighbours of 56.
        var facebook = UiKit.RoundButton(canvas.Transform, "FacebookButton", "f", "Facebook", new Vector2(1f, 1f), new Vector2(-200, -106), 56f, Color.FromHex("#3B5998"));
        var youtube = UiKit.RoundButton(canvas.Transform, "YoutubeButton", "\u25B6", "YouTube", new Vector2(1f, 1f), new Vector2(-112, -106), 56f, Color.FromHex("#E62117"));
        var instagram = UiKit.RoundButton(canvas.Transform, "InstagramButton", "IG", "Instagram", new Vector2(1f, 1f), new Vector2(-24, -106), 56f, Color.FromHex("#C13584"));
        ui.Facebook = facebook.SceneObject;
        ui.Youtube = youtube.SceneObject;
        ui.Instagram = instagram.SceneObject;

        // The exit confirmation, over everything else of the menu.
        var exitScreen = UiKit.Modal(canvas.Transform, "ExitScreen", new Vector2(580, 300));
        // The texts and buttons go on the modal's "Card" child, so this depends on the name
        // UiKit.Modal gives it.
        var card = exitScreen.Transform.Find("Card")!;
        var exitTitle = UiKit.LabelAt(card, "ExitTitle", "LEAVING SO SOON?", Theme.HeadingSize, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(540, 56));
        exitTitle.Bold = true;
        UiKit.LabelAt(card, "ExitMessage", "The city still needs you, officer.", Theme.BodySize, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(540, 40), color: Theme.TextMuted);
        var quit = UiKit.Button(card, "QuitButton", "QUIT", new Vector2(0.5f, 1f), new Vector2(-130, -36), new Vector2(220, 70), Theme.PoliceRed);
        // Shares the Escape shortcut with the EXIT button: that one's listener opens this dialog,
        // and this one's closes it.
        var stay = UiKit.Button(card, "StayButton", "STAY", new Vector2(0.5f, 1f), new Vector2(130, -36), new Vector2(220, 70), Theme.Go, Key.Escape);
        // Stay, not Quit, is named as the first button to get the focus, so a hasty confirm does
        // not leave the game.
        exitScreen.AddComponent<FocusOnShow>(f => f.First = stay);
        ui.ExitScreen = exitScreen;

        var controller = new SceneObject("MainMenu");
        // The returned component is kept because the listeners below are bound to its methods.
        var menu = controller.AddComponent<STG_MainMenu>(m =>
        {
            m.NextScene = Scenes.LevelSelection;
            m.EnableLoadingScreen = false;
            m.EnableLevelsMode = true;
            m.EnableSurvivalMode = true;
            // Free ride has no action in the menu yet; its button stays hidden.
            m.EnableSandboxMode = false;
            // Survival skips the days: the rider is chosen next, then the loading screen.
            m.SurvivalModeScene = Scenes.PlayerSelection;
            m.MainMenuUI = ui;
        });
        play.OnClick.AddPersistentListener(menu.PlayLevelsMode);
        survival.OnClick.AddPersistentListener(menu.PlaySurvivalMode);
        store.OnClick.AddPersistentListener(menu.OpenGameStore);
        settings.OnClick.AddPersistentListener(menu.OpenSettingsScreen);
        exit.OnClick.AddPersistentListener(menu.OpenExitScreen);
        stay.OnClick.AddPersistentListener(menu.CloseExitScreen);
        quit.OnClick.AddPersistentListener(menu.ExitGame);
        share.OnClick.AddPersistentListener(menu.ShareGame);
        rate.OnClick.AddPersistentListener(menu.RateGame);
        more.OnClick.AddPersistentListener(menu.OpenMoreGames);
        privacy.OnClick.AddPersistentListener(menu.PrivacyDialogue);
        reset.OnClick.AddPersistentListener(menu.ResetGame);
        facebook.OnClick.AddPersistentListener(menu.Facebook);
        youtube.OnClick.AddPersistentListener(menu.Youtube);
        instagram.OnClick.AddPersistentListener(menu.Instagram);
        // Names the play button as the menu's starting focus, as FocusOnShow does with Stay for
        // the exit dialog.
        controller.AddComponent<MenuFocus>(f => f.First = play);

        // Takes no parent: the store is not placed under the menu canvas by this method, and it is
        // reached through the menu's OpenGameStore.
        StorePanel.Build();
    }

    /// <summary>
    /// Position is zero because the grid around it does the placing. Without a colour the button is
    /// steel; only RESET passes its own.
    /// </summary>
    private static Button Pill(Transform parent, string name, string label, Color? color = null)
    {
        var b = UiKit.Button(parent, name, label, Vector2.Zero, Vector2.Zero, new Vector2(148, 48), color ?? Theme.Steel);
        var img = b.GetComponent<Image>()!;
        // Half the height of 48, which rounds the ends into semicircles.
        img.CornerRadius = 24f;
        b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.FontSize = Theme.SmallSize;
        return b;
    }
}
