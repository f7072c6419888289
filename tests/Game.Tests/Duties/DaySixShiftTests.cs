using System.Diagnostics;
using Engine;
using OrvoWorks.Content.Duties;
using Xunit.Abstractions;

namespace Game.Tests.Duties;

/// <summary>
/// A whole day-6 shift played by the shift bot through the player's inputs: four or five real
/// duties, each played by its duty bot, judged by the pass mark and reported back at the post.
/// </summary>
public sealed class DaySixShiftTests : DutyTestBase
{
    private const int Day = 6;

    /// <summary>Game seconds the whole shift may take: far more than five duties and the rides between them need.</summary>
    private const float ShiftLimit = 3600f;

    private readonly ITestOutputHelper _output;

    public DaySixShiftTests(ITestOutputHelper output) => _output = output;

    /// <summary>The shift's draw for a seed, made the way the shift manager makes it: how many duties, then which.</summary>
    private static List<int> Draw(int seed, int poolSize = 5)
    {
        var random = new Random(seed);
        var count = Day > 5 ? random.Next(4, 6) : Day >= 4 ? random.Next(3, 5) : random.Next(1, 4);
        var drawn = new List<int>();
        while (drawn.Count < count)
        {
            var index = random.Next(0, poolSize);
            if (!drawn.Contains(index))
            {
                drawn.Add(index);
            }
        }
        return drawn;
    }

    /// <summary>The first seed whose draw is what a test needs.</summary>
    private static int SeedDrawing(Func<List<int>, bool> wanted) => Enumerable.Range(1, 1000).First(s => wanted(Draw(s)));

    /// <summary>Play the whole day with the shift manager's draw seeded, to the end of the level.</summary>
    private void PlayDay(int seed, params int[] failOnPurpose)
    {
        StartWithBot(Day);
        Assert.Equal(Day, GM.CurrentLevel);
        // The shift's day is the saved level counter, which a fresh save keeps at 1: this is the sixth day.
        TM.noOfDays = Day;
        TM.Random = new Random(seed);
        Player.FailOnPurpose = failOnPurpose.ToHashSet();
        var from = Time.GameTime;
        var wall = Stopwatch.StartNew();
        Player.PlayShift();
        var finished = Host.RunUntil(() => Player.Finished || Player.Trouble is not null, ShiftLimit);
        _output.WriteLine($"seed {seed}, duties {string.Join(", ", Player.Played)}: {Time.GameTime - from:0} s of game time, {wall.Elapsed.TotalSeconds:0} s of wall time");
        _output.WriteLine(string.Join("\n", Player.Journal));
        Assert.True(Player.Trouble is null, "the bot got into trouble: " + Player.Trouble);
        Assert.True(finished, "the shift did not end in time");
        Assert.True(GC.LevelEnded, "the shift ended without ending the level");
        RunToEnd();

        // Every drawn duty was played, once, in draw order (a passed shift empties its own lists).
        Assert.InRange(TM.totalTasks, 4, 5);
        Assert.Equal(Draw(seed), Player.Played);
        Assert.Equal(Player.Played.Count, Player.Played.Distinct().Count());
        Assert.Equal(0, TM.remainingTasks);
    }

    /// <summary>The first seeds drawing five duties and the first drawing four: each its own layouts and rides between them.</summary>
    public static IEnumerable<object[]> WholeShifts() =>
        Enumerable.Range(1, 1000).Where(s => Draw(s).Count == 5).Take(3)
            .Concat(Enumerable.Range(1, 1000).Where(s => Draw(s).Count == 4).Take(2))
            .Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(WholeShifts))]
    public void The_bot_plays_every_duty_of_a_day_six_shift_to_success_and_reporting_back_wins_the_level(int seed)
    {
        PlayDay(seed);

        Assert.InRange(TM.totalTasks, 4, 5);
        Assert.Equal(TM.totalTasks, TM.completedTasks);
        Assert.True(TM.isShiftCompleted);
        Assert.True(Shown(GC.Interface.LevelComplete));
        Assert.False(Shown(GC.Interface.LevelFailed));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Failing_the_overspeeding_and_the_chase_on_purpose_leaves_the_shift_to_the_pass_mark(int duties)
    {
        var seed = SeedDrawing(d => d.Count == duties && d.Contains(DutyPool.Overspeeding) && d.Contains(DutyPool.CarChase));
        PlayDay(seed, DutyPool.Overspeeding, DutyPool.CarChase);

        Assert.Equal(duties, TM.totalTasks);
        Assert.Equal(duties - 2, TM.completedTasks);
        // Passed when completed × 100 / assigned, in whole numbers, is above 48: 2 of 4 and 3 of 5 both are.
        var passed = TM.completedTasks * 100 / TM.totalTasks > 48;
        Assert.True(passed);
        Assert.Equal(passed, TM.isShiftCompleted);
        Assert.Equal(passed, Shown(GC.Interface.LevelComplete));
        Assert.Equal(!passed, Shown(GC.Interface.LevelFailed));
    }
}
