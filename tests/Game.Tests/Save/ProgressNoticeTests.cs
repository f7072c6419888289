using Engine;
using Game.Tests.Menus;
using OrvoWorks.Content;
using OrvoWorks.Platform.Native;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Save;

/// <summary>
/// A save that cannot be read or written, seen as a player sees it: the game still reaches its
/// menus, says once in the window why the progress is not kept, and leaves the file alone.
/// </summary>
public sealed class ProgressNoticeTests : MenuTestBase
{
    private static List<AlertDialog> Notices() => Alerts.Where(a => a.Title == ProgressNotice.Title).ToList();

    // Alerts come one at a time: answer the others (the first start's questions) until the notice
    // is up or nothing is waiting any more.
    private void AnswerOtherAlertsUntilTheNotice()
    {
        for (var i = 0; i < 5 && Notices().Count == 0; i++)
        {
            if (!Host.RunUntil(() => OpenAlert is not null || Notices().Count > 0, 20f) || OpenAlert is not { } other || other.Title == ProgressNotice.Title)
            {
                return;
            }
            Click(other.EscapeButton!.Label);
            Host.Step(2);
        }
    }

    [Fact]
    public void A_save_locked_at_the_start_reaches_the_menu_with_one_notice_and_is_never_written()
    {
        WriteSave(level: 4, coins: 40, gems: 3, true, true, false);
        var before = File.ReadAllBytes(SavePath);

        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            GameContent.Start();
            Host.Step(3);
        }
        ArriveAt("MainMenu", 6f);

        var notice = Assert.Single(Notices());
        Assert.Contains("could not be read", notice.Message);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read"));
        Assert.Equal((1, 0), (SaveData.Instance!.Level, SaveData.Instance.Coins));
        Assert.Equal(before, File.ReadAllBytes(SavePath));

        // Dismissed, it goes; the saves of the rest of the run neither write nor tell again.
        Assert.True(Host.RunUntil(() => OpenAlert == notice, 5f));
        Click(ProgressNotice.DismissLabel);
        Assert.NotSame(notice, OpenAlert);
        SaveData.Instance.AddCoins(100);
        Host.Step(3);
        Assert.Single(Notices());
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_still_reaches_the_menu_with_the_notice()
    {
        var file = Path.Combine(DataFolder, "taken");
        File.WriteAllText(file, "not a folder");
        Application.PersistentDataPath = file;

        GameContent.Start();
        ArriveAt("MainMenu", 8f);

        var notice = Assert.Single(Notices());
        Assert.Contains("data folder", notice.Message);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void The_first_failed_save_tells_the_player_once_and_every_failure_is_logged()
    {
        GameContent.Start();
        ArriveAt("MainMenu", 6f);
        Assert.Empty(Notices());

        // A folder where the write's temporary file goes: the disk refuses every save from now on.
        Directory.CreateDirectory(Path.Combine(DataFolder, ".SavedGame.json.tmp"));
        for (var i = 0; i < 3; i++)
        {
            SaveData.Instance!.AddCoins(10);
            Host.Step();
        }
        AnswerOtherAlertsUntilTheNotice();

        var notice = Assert.Single(Notices());
        Assert.Contains("could not be saved", notice.Message);
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Game save file could not be written")));
        Assert.Equal(30, SaveData.Instance!.Coins);
    }
}
