/*
 * Drives a level with simulated keys and checks how pause, settings and the level brief share the
 * game. Each test enters a scene through the base class, presses keys on Host, then reads the game
 * state and the time scale together, since a panel can set one without the other. Tests that need
 * the settings panel build it before the scene starts; one leaves it out to reach the logged path.
 */
using Engine;
using OrvoWorks.Content.Framework;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Level;

public sealed class PauseAndSettingsTests : LevelTestBase
{
    /// <summary>
    /// Reads false for a missing settings instance or panel as well as for a hidden one, so a false
    /// alone does not prove that a panel was built.
    /// </summary>
    private static bool SettingsShown => STG_GameSettings.Instance?.SettingsPanel is { ActiveInHierarchy: true };

    [Fact]
    public void Escape_pauses_and_resumes_the_shift()
    {
        var gc = Play(2);
        // Stops a fraction past a whole second, so the remembered clock text is not on the point
        // of turning.
        Host.RunFor(3.05f);
        var clock = gc.Interface.TimerText!.Content;

        Host.PressKey(Key.Escape);
        Assert.True(Shown(gc.Interface.PauseScreen));
        Assert.Equal((GameState.GamePaused, PauseScale, false), (GM.CurrentGameState, Time.TimeScale, gc.InGamePlay));
        Host.RunFor(5f);
        Assert.Equal(clock, gc.Interface.TimerText.Content);

        Host.PressKey(Key.Escape);
        Assert.False(Shown(gc.Interface.PauseScreen));
        Assert.Equal((GameState.GameResumed, 1f, true), (GM.CurrentGameState, Time.TimeScale, gc.InGamePlay));
        Host.RunFor(2f);
        Assert.NotEqual(clock, gc.Interface.TimerText.Content);
    }

    [Fact]
    public void Escape_does_not_pause_under_the_brief_or_after_the_end()
    {
        // Enter leaves the brief open, so this Escape arrives under it; the Enter key below closes
        // it.
        var gc = Enter(Scenes.PlayerSelection, 2);
        Host.PressKey(Key.Escape);
        Assert.False(Shown(gc.Interface.PauseScreen));

        Host.PressKey(Key.Enter);
        Assert.False(Shown(gc.Interface.LevelBrief));
        Host.PressKey(ShiftDebugKeys.FailKey);
        // Pressed once straight after the failure and once more after the end panels, which covers
        // both sides of the end delay.
        Host.PressKey(Key.Escape);
        RunToEnd();
        Host.PressKey(Key.Escape);
        Assert.False(Shown(gc.Interface.PauseScreen));
        Assert.Equal(GameState.GameLoose, GM.CurrentGameState);
    }

    [Fact]
    public void The_pause_screen_buttons_answer_their_keys()
    {
        var gc = Play(2);
        Host.PressKey(Key.Escape);
        Host.PressKey(Key.M);
        Assert.True(gc.StartLoadNextScene);
        // Leaving from the pause screen has to give back the normal time scale, or the load would
        // begin at the paused pace.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Scenes.MainMenu, GM.NextSceneToLoad);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.LoadingScreen), 5f));
    }

    [Fact]
    public void Settings_from_the_pause_screen_hold_the_game_and_return_to_the_pause_screen()
    {
        SettingsPanelBuilder.Build();
        var gc = Play(2);
        Host.PressKey(Key.Escape);
        Host.PressKey(Key.S);
        Assert.True(SettingsShown);
        Assert.Equal((GameState.GamePaused, PauseScale), (GM.CurrentGameState, Time.TimeScale));

        // The pause screen's own keys are held while the panel covers it.
        Host.PressKey(Key.R);
        // M alone would set StartLoadNextScene if it reached the pause screen, as the test of that
        // screen's buttons shows.
        Host.PressKey(Key.M);
        Assert.False(gc.StartLoadNextScene);

        // Escape closes the panel, not the pause screen beneath it.
        Host.PressKey(Key.Escape);
        Assert.False(SettingsShown);
        Assert.True(Shown(gc.Interface.PauseScreen));
        Assert.Equal((GameState.GamePaused, PauseScale), (GM.CurrentGameState, Time.TimeScale));

        // With the panel gone the same key reaches the pause screen again and resumes the game.
        Host.PressKey(Key.Escape);
        Assert.Equal((GameState.GameResumed, 1f), (GM.CurrentGameState, Time.TimeScale));
    }

    [Fact]
    public void Settings_opened_while_playing_resume_the_game_when_closed()
    {
        SettingsPanelBuilder.Build();
        var gc = Play(2);
        gc.OpenSettings();
        Assert.Equal((GameState.GamePaused, PauseScale), (GM.CurrentGameState, Time.TimeScale));
        // No pause screen lies beneath the panel this time, so a single Escape goes straight back
        // to play.
        Host.PressKey(Key.Escape);
        Assert.False(SettingsShown);
        Assert.Equal((GameState.GameResumed, 1f), (GM.CurrentGameState, Time.TimeScale));
    }

    [Fact]
    public void A_settings_panel_closed_after_its_gameplay_scene_has_gone_calls_nothing_of_it()
    {
        SettingsPanelBuilder.Build();
        var gc = Play(2);
        gc.OpenSettings();
        // Opened a second time so that a repeated opening must leave nothing behind either.
        gc.OpenSettings();
        gc.LoadPreviousLevel();
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.LoadingScreen), 5f));
        // A neutral state and an empty log make a late callback visible: a resume would replace
        // None, and a failure would be logged as an error.
        GM.CurrentGameState = GameState.None;
        Log.Clear();

        STG_GameSettings.Instance!.CloseSettings();
        Assert.Equal(GameState.None, GM.CurrentGameState);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_settings_panel_opening_settings_is_logged_and_changes_nothing()
    {
        var gc = Play(2);
        gc.OpenSettings();
        Assert.True(Log.Contains("STG_GameSettings is not present in the scene or it is disabled: OpenSettings()"));
        Assert.Equal((GameState.GameResumed, 1f), (GM.CurrentGameState, Time.TimeScale));
    }

    [Fact]
    public void The_brief_shown_by_the_game_keeps_it_running_and_hiding_it_resumes()
    {
        var gc = Play(2);
        gc.ShowLevelBrief();
        Assert.True(Shown(gc.Interface.LevelBrief));
        // The brief sets the paused state but keeps the time scale at 1, unlike the pause screen,
        // so the state alone does not tell whether time is slowed.
        Assert.Equal((GameState.GamePaused, 1f), (GM.CurrentGameState, Time.TimeScale));
        Host.PressKey(Key.Enter);
        Assert.False(Shown(gc.Interface.LevelBrief));
        Assert.Equal((GameState.GameResumed, 1f), (GM.CurrentGameState, Time.TimeScale));
    }
}
