/*
 * Checks how a won level turns its time into rewards, on the screen and in the save. WinFixture
 * builds a controller with one level, adds extra time and completes the only objective, after
 * which the tests read the percentage, the amount, the texts and the balance. The last test plays
 * shipped days instead and finishes them with the debug key.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Level;

public sealed class RewardTableTests : LevelTestBase
{
    /// <summary>
    /// The bands overlap on purpose: 100 lies in both 50..150 and 90..110, and the later one
    /// decides, so the order of the entries matters. 0 matches only the first band and 200 none.
    /// </summary>
    private static readonly (float Min, float Max, int Amount)[] Bands = [(0, 50, 10), (50, 150, 20), (90, 110, 30)];

    /// <summary>A controller with one level of the given time and rewards, won on the spot.</summary>
    private (STG_GameController Gc, Text[] Texts) WinFixture(int minutes, int seconds, int increases, params RewardData[] rewards)
    {
        GameManager.Instance.InitializeGame();
        var texts = rewards.Select((_, i) => new SceneObject("Reward " + i).AddComponent<Text>()).ToArray();
        var gc = new SceneObject("GameController") { Tag = "GameController" }.AddComponent<STG_GameController>(c =>
        {
            // Set inside the callback because the controller has already read its level when
            // AddComponent returns.
            c.Levels =
            [
                new LevelData
                {
                    Minutes = minutes,
                    Seconds = seconds,
                    EnableTimer = true,
                    EnableRewards = true,
                    LevelRewards = rewards,
                    Objectives = [new ObjectivesInfo { Instruction = "finish" }],
                },
            ];
            c.Interface = new GamePlayUI { RewardsText = texts };
        });
        // Each call adds 30 seconds, so two turn 120 into 180. They have to come before the win,
        // which settles the rewards.
        for (var i = 0; i < increases; i++)
        {
            gc.IncreaseTime();
        }
        // The level has one objective, so this call ends it at once, without a frame being run.
        GM.ObjectiveComplete();
        Assert.True(gc.LevelEnded);
        return (gc, texts);
    }

    /// <summary>
    /// Each band becomes a Vector2 with the lower bound in X and the upper in Y; the order of the
    /// bands is kept.
    /// </summary>
    private static RewardData Reward(CurrencyTypes type, params (float Min, float Max, int Amount)[] bands) => new()
    {
        RewardType = type,
        RewardConditions = bands.Select(b => new RewardInfo { MinMaxTime = new Vector2(b.Min, b.Max), RewardAmount = b.Amount }).ToArray(),
    };

    /// <summary>
    /// The arguments are minutes, seconds, increases, then the expected level time, percentage and
    /// amount. Only whole level lengths count: 210 of 120 seconds is 1.75 lengths and gives 100,
    /// while 240 is two and gives 200.
    /// </summary>
    [Theory]
    // A 2-minute level: 100 % pays the last matching band (90..110 after 50..150).
    [InlineData(2, 0, 0, 120, 100, 30)]
    // Extra time below a full level length changes nothing; a full length more makes 200 %.
    [InlineData(2, 0, 2, 180, 100, 30)]
    [InlineData(2, 0, 4, 240, 200, 0)]
    [InlineData(2, 0, 3, 210, 100, 30)]
    // No level time at all gives 0 %, which the first band pays.
    [InlineData(0, 0, 0, 0, 0, 10)]
    [InlineData(0, 0, 1, 30, 0, 10)]
    [InlineData(1, 5, 0, 65, 100, 30)]
    public void The_reward_follows_the_time_percentage_and_the_last_matching_band(int minutes, int seconds, int increases, int levelTime, float percent, int amount)
    {
        var (gc, texts) = WinFixture(minutes, seconds, increases, Reward(CurrencyTypes.Coins, Bands));

        Assert.Equal(levelTime, gc.LevelTime);
        Assert.Equal(percent, gc.TimePerct);
        Assert.Equal(amount, gc.Rewardamount);
        Assert.Equal(amount.ToString(), texts[0].Content);
        Assert.Equal(amount, SaveData.Instance!.Coins);
    }

    [Fact]
    public void A_reward_without_a_matching_band_pays_nothing_first_and_the_previous_amount_later_and_gems_are_credited()
    {
        // At 100 % the band 300..400 never matches. The amount starts at 0, becomes 30 with the
        // coins and is still 30 for the last reward, which pays it out as gems.
        var (_, texts) = WinFixture(2, 0, 0, Reward(CurrencyTypes.Gems, (300, 400, 99)), Reward(CurrencyTypes.Coins, Bands), Reward(CurrencyTypes.Gems, (300, 400, 99)));

        Assert.Equal(["0", "30", "30"], texts.Select(t => t.Content));
        Assert.Equal(30, SaveData.Instance!.Coins);
        Assert.Equal(30, SaveData.Instance.Gems);
        Assert.True(Log.Contains("Reward # 2-> 30 Gems", LogLevel.Info));
    }

    [Fact]
    public void More_rewards_than_reward_texts_are_paid_and_the_missing_text_is_logged()
    {
        GameManager.Instance.InitializeGame();
        var text = new SceneObject("Reward 0").AddComponent<Text>();
        new SceneObject("GameController") { Tag = "GameController" }.AddComponent<STG_GameController>(c =>
        {
            // The range 0..1000 takes in the level's percentage, so both rewards match and the
            // only thing missing is the second text.
            c.Levels = [new LevelData { Minutes = 1, EnableRewards = true, Objectives = [new ObjectivesInfo { Instruction = "x" }], LevelRewards = [Reward(CurrencyTypes.Coins, (0, 1000, 5)), Reward(CurrencyTypes.Coins, (0, 1000, 7))] }];
            c.Interface = new GamePlayUI { RewardsText = [text] };
        });
        GM.ObjectiveComplete();
        Assert.Equal("5", text.Content);
        // 5 + 7: the reward without a text is credited all the same.
        Assert.Equal(12, SaveData.Instance!.Coins);
        Assert.True(Log.Contains("No rewards text has been assigned in the inspector for Reward # 1 !", LogLevel.Error));
    }

    [Theory]
    [InlineData(2, 0, 150, 1)]
    [InlineData(2, 16, 300, 2)]
    [InlineData(6, 20, 700, 4)]
    [InlineData(6, 19, 350, 2)]
    public void The_shipped_days_pay_double_for_a_shift_extended_by_its_own_length(int day, int increases, int coins, int gems)
    {
        // Day 2 lasts 480 seconds, so 16 increases of 30 add one full length and double the pay.
        // Day 6 doubles at 20 increases, which is 600 seconds, and still pays the single rate at
        // 19.
        var gc = Play(day);
        for (var i = 0; i < increases; i++)
        {
            gc.IncreaseTime();
        }
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        RunToEnd();
        Assert.Equal(["" + coins, "" + gems], gc.Interface.RewardsText!.Select(t => t.Content));
        Assert.Equal((2, coins, gems), Saved());
    }
}
