using Engine;
using OrvoWorks.Automation;

namespace Game.Tests.Duties;

/// <summary>The shift bot on its own: the whole road of a shift through the player's inputs.</summary>
public sealed class ShiftBotTests : DutyTestBase
{
    [Theory]
    [InlineData(2)]
    [InlineData(1)] // the tutorial's tips first: game time stands still until each is read
    public void The_bot_plays_a_shift_of_duties_that_end_at_once_and_reports_it_back_which_wins_the_level(int day)
    {
        StartWithBot(day);
        TM.totalTasksPrefabs = PlaceholderDuties.Build();
        Player.PlayShift();
        Assert.True(Host.RunUntil(() => Player.Finished || Player.Trouble is not null, 600f), "the bot did not finish:\n" + string.Join("\n", Player.Journal));
        Assert.Null(Player.Trouble);
        Assert.True(GC.LevelEnded);
        Assert.Equal(TM.totalTasks, TM.completedTasks);
        Assert.Equal(TM.totalTasks, Player.Played.Count);
        Assert.Equal(Player.Played.Count, Player.Played.Distinct().Count());
        // Six tips in the developer's build the tests play: the player's five and the debug keys.
        Assert.Equal(day == 1 ? 6 : 0, Player.Journal.Count(l => l.EndsWith("read a tutorial tip")));
    }
}
