using System.Numerics;
using Engine;
using OrvoWorks.Content;
using OrvoWorks.Automation;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Platform.Native;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Menus;

/// <summary>
/// The game played with a pad alone, as a player without a keyboard would: the focus moved with
/// the d-pad, A to confirm, and the shift ridden by the shift bot through the pad's sticks and
/// triggers. Nothing here presses a key or clicks.
/// </summary>
public sealed class PadPlayTests : MenuTestBase
{
    private UiSystem Ui => Host.Runtime.Ui;

    /// <summary>Move the focus with the d-pad onto the named control, then press A on it.</summary>
    private void PadTo(string name)
    {
        for (var presses = 0; presses < 24; presses++)
        {
            var target = SceneObject.FindObjectsOfType<Selectable>().FirstOrDefault(s => s.Name == name && s.SceneObject.ActiveInHierarchy)
                ?? throw new InvalidOperationException($"no control '{name}' in {ActiveScene}");
            if (Ui.Selected == target)
            {
                Assert.NotNull(Ui.FocusRect); // the ring shows where A will press
                Host.PressPadButton(PadButton.A);
                return;
            }
            var to = Ui.LayoutOf(target.SceneObject).Rect.Center;
            var from = Ui.FocusRect?.Center ?? Vector2.Zero;
            var d = to - from;
            Host.PressPadButton(Ui.FocusRect is null ? PadButton.DPadDown
                : MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? PadButton.DPadDown : PadButton.DPadUp)
                : (d.X > 0 ? PadButton.DPadRight : PadButton.DPadLeft));
        }
        Assert.Fail($"the d-pad never reached '{name}' in {ActiveScene}; the focus is on {Ui.Selected?.Name ?? "nothing"}");
    }

    /// <summary>Press A until <paramref name="done"/> holds (the brief, the tips, the day card).</summary>
    private void PressAUntil(Func<bool> done, int presses = 20)
    {
        for (var i = 0; i < presses && !done(); i++)
        {
            Host.PressPadButton(PadButton.A);
            Host.RunFor(1.2f);
        }
        Assert.True(done(), "A did not get past what is on the screen");
    }

    [Fact]
    public void From_the_main_menu_to_a_won_first_day_on_the_pad_alone()
    {
        AddSoundController();
        GameContent.Start();
        ArriveAt("MainMenu", 6f);
        Host.ConnectPad();
        // The first start asks whether reminders may be sent: B says no, as Escape does.
        Assert.True(Host.RunUntil(() => NativeServices.Local?.CurrentAlert is not null, 20f));
        Host.PressPadButton(PadButton.B);
        Assert.Null(OpenAlert);

        PadTo("LevelsButton");
        ArriveAt("LevelSelection");
        PadTo("NextButton");
        ArriveAt("PlayerSelection");
        PadTo("PlayLevel");
        ArriveAt("GamePlay", 12f);
        Assert.Equal((1, GameMode.LevelMode), (Manager.CurrentLevel, Manager.CurrentGameMode));
        var gc = STG_GameController.Instance!;
        Assert.NotNull(gc.Interface.LevelBrief);

        // The brief, the tutorial's tips and the day card, each with A.
        var tm = Task_Manager.instance!;
        PressAUntil(() => SceneObject.Find(GamePlayTutorial.PanelName) is not { ActiveInHierarchy: true }
            && tm.currentDayDialogue is not { ActiveInHierarchy: true } && gc.Interface.LevelBrief is not { ActiveInHierarchy: true });

        var parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
        tm.Random = new Random(2); // the same day's duties every run: parking, speeding and a VIP escort
        var (bot, pad) = PadBot(parts);
        bot.PlayShift();
        Assert.True(Host.RunUntil(() => bot.Finished || bot.Trouble is not null, 900f), "the bot did not finish:\n" + string.Join("\n", bot.Journal));
        Assert.Null(bot.Trouble);
        Assert.True(gc.LevelEnded);
        // The day is won by its pass mark: at least half of the duties done.
        Assert.True(tm.completedTasks * 2 >= tm.totalTasks, $"{tm.completedTasks} of {tm.totalTasks} duties done:\n" + string.Join("\n", bot.Journal));
        Assert.True(Host.RunUntil(() => gc.Interface.LevelComplete is { ActiveInHierarchy: true }, 20f), "no won day");
        Assert.Equal(2, SaveData.Instance!.Level);
        // Ridden on the stick, part way far more often than not: analogue, not a key's all or nothing.
        Assert.True(pad.PartialSteers > pad.FullSteers, $"steered part way {pad.PartialSteers} frames, fully {pad.FullSteers}");
        Assert.Null(parts.Rig.Input.ScriptedBike);
    }

    /// <summary>The shift bot with its scripted rider played through the host's pad.</summary>
    private (ShiftBot Bot, PadRider Pad) PadBot(GamePlayWorldParts parts)
    {
        var bot = BotShift.Attach(parts, state => Host.Pad = state);
        Host.Step();
        return (bot, bot.Rider!.GetComponent<PadRider>()!);
    }

    [Fact]
    public void The_shift_bot_plays_a_shift_of_real_duties_through_the_pad_and_the_bike_steers_as_far_as_the_stick_goes()
    {
        GameContent.Start();
        ArriveAt("MainMenu", 6f);
        var bot = BotShift.Begin(Host, day: 2, seed: 7, out var error, onPad: true);
        Assert.True(bot is not null, error);
        var input = bot.Parts!.Rig.Input;
        var pad = bot.Rider!.GetComponent<PadRider>()!;
        Assert.Null(input.ScriptedBike);

        var steerSeen = new List<(float Stick, float Steer)>();
        for (var frame = 0; frame < 60 * 900 && !bot.Finished && bot.Trouble is null; frame++)
        {
            Host.Step();
            if (bot.Riding && Host.Input.LeftStick.X != 0f)
            {
                steerSeen.Add((Host.Input.LeftStick.X, input.Steer));
            }
        }
        Assert.True(bot.Finished, "the bot did not finish:\n" + string.Join("\n", bot.Journal));
        Assert.Null(bot.Trouble);
        Assert.True(STG_GameController.Instance!.LevelEnded);
        Assert.True(pad.PartialSteers > pad.FullSteers, $"steered part way {pad.PartialSteers} frames, fully {pad.FullSteers}");
        // What the bike is given is the stick past its dead zone, part way when the stick is.
        Assert.NotEmpty(steerSeen);
        Assert.All(steerSeen, s => Assert.Equal(s.Stick, s.Steer, 4));
        Assert.Contains(steerSeen, s => MathF.Abs(s.Steer) is > 0.05f and < 0.9f);
    }
}
