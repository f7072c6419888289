/*
 * Builds the opening scene in one call: the framework's objects, a canvas holding backdrop, glow,
 * logo and footer, and two objects that carry components. UiKit makes most of the canvas pieces,
 * while the logo's RawImage gets no texture here and is handed to STG_SplashScreen as BrandLogo.
 * That component also receives the next scene and a wait time, so this code never changes scene
 * itself.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content;

/// <summary>The first scene: the publishing brand's logo on a dark backdrop.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        Framework.FrameworkObjects.Build();
        var canvas = UiKit.Canvas("Splash Canvas");
        UiKit.Fill(canvas.Transform, "Backdrop", Theme.Night);
        var glow = UiKit.Box(canvas.Transform, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(900, 420));
        // The radius is half the box height (420 / 2 = 210), so the ends are fully round.
        UiKit.Panel(glow, new Color(0.12f, 0.2f, 0.34f, 0.55f), radius: 210f, outline: false);

        var logoBox = UiKit.Box(canvas.Transform, "BrandLogo", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(750, 320));
        var logo = logoBox.AddComponent<RawImage>();
        logo.RaycastTarget = false;

        var footer = UiKit.Label(canvas.Transform, "Footer", "Traffic Police Rider", Theme.SmallSize, TextAlign.LowerCenter, Theme.TextMuted);
        footer.SceneObject.GetComponent<UiRect>()!.Stretch(0, 0, 0, 36);

        // Fetches the remote project configuration in the background and survives the scene.
        new SceneObject("STG_Initializer").AddComponent<STG_Initializer>();

        var controller = new SceneObject("SplashController");
        controller.AddComponent<STG_SplashScreen>(s =>
        {
            s.NextScene = Scenes.MainMenu;
            s.WaitTime = 3f;
            s.BrandLogo = logo;
        });
    }
}
