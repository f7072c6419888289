using Engine;
using OrvoWorks.Content.Framework;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Level;

/// <summary>The touch pads of the gameplay HUD follow the player's on-screen controls choice; the action buttons stay.</summary>
public sealed class OnScreenControlsTests : LevelTestBase
{
    private static GameplayHudParts Hud => SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!.Hud;

    private static PlayerInput Controls => SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!.Rig.Input;

    // Their own switch: the set of the other way of moving is put away as a whole.
    private static bool PadsShown(ControlSet set) => set.Buttons.All(b => b.SceneObject.ActiveSelf);

    private static bool PadsHidden(ControlSet set) => set.Buttons.All(b => !b.SceneObject.ActiveSelf);

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_pads_show_only_when_the_player_chose_them_and_the_action_buttons_always(int? stored, bool shown)
    {
        if (stored is { } value)
        {
            Prefs.SetInt(OnScreenControls.PrefsKey, value);
        }
        Play(2);
        Host.Step();

        // On foot: the walking set is out, its pads as chosen, the rider's buttons with their keys regardless.
        Assert.True(Hud.WalkControls.SceneObject.ActiveInHierarchy);
        Assert.NotEmpty(Hud.WalkControls.Buttons);
        Assert.True(shown ? PadsShown(Hud.WalkControls) : PadsHidden(Hud.WalkControls));
        Assert.True(shown ? PadsShown(Hud.RideControls) : PadsHidden(Hud.RideControls));
        Assert.True(SceneObject.Find("LightsButton") is { ActiveInHierarchy: true });
        Assert.True(SceneObject.Find("CameraButton") is { ActiveInHierarchy: true });
        Assert.Equal(shown, Host.Runtime.Ui.RebuildDrawList().Any(i => i.Graphic.SceneObject.Transform.IsChildOf(Hud.WalkControls.ButtonFor(ControlRole.WalkForward)!.Transform)));

        // The keys drive the rider with the pads hidden as well.
        Host.HoldKey(Key.W, true);
        Assert.Equal(1f, Controls.Forward);
        Host.HoldKey(Key.W, false);
    }

    [Fact]
    public void The_pads_follow_the_settings_panel_at_once_and_a_discard_puts_them_away_again()
    {
        SettingsPanelBuilder.Build();
        Play(2);
        Host.Step();
        Assert.True(PadsHidden(Hud.WalkControls));

        STG_GameSettings.Instance!.OpenSettings(true);
        Host.Step();
        Assert.True(Host.Click(SettingsPanelBuilder.OnScreenControlsButtonName));
        Host.Step();
        Assert.True(PadsShown(Hud.WalkControls), "the switch previews on the HUD");
        Assert.False(OnScreenControls.Stored);

        Assert.True(Host.Click(SettingsPanelBuilder.DiscardButtonName));
        Host.Step();
        Assert.True(PadsHidden(Hud.WalkControls));
        Assert.False(Prefs.HasKey(OnScreenControls.PrefsKey));
    }
}
