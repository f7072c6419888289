/*
 * Exercises STG_SaveSystem and SaveData on a real save file: its format and digest, loading,
 * resets after tampering, unreadable files and failed writes. Start replaces SaveData.Instance and
 * loads, so a second call within a test plays the part of the next run. EditSave changes the file
 * between two starts as a player with a text editor would. The digest covers progress but not the
 * three settings, which is why some edits pass and others reset everything. The record and the
 * save system's state are static, so they carry over from one Start to the next.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Save;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which these tests need because
/// they share the static record and save system.
/// </summary>
[Collection("GameState")]
public class SaveSystemTests : GameTestBase
{
    private const string ModificationWarning = "Save file modification detected, Resetting your progress !";

    /// <summary>
    /// Compared as a sequence, so a moved key fails just as a missing one does. The digest comes
    /// last.
    /// </summary>
    private static readonly string[] KeyOrder =
    [
        "MusicVolume", "SFXVolume", "GraphicsQuality", "Level", "Coins", "Gems", "PlayersData",
        "OrvoAdsCounter", "OrvoAdsConditionalCounter", "hashOfSaveData",
    ];

    private string SavePath => Path.Combine(DataFolder, "SavedGame.json");

    // What the game manager does at start.
    private static void Start()
    {
        // The new record has to be in place before the load, which fills the current one. Start
        // does not call STG_SaveSystem.Reset, so a refusal to write from an earlier load stays in
        // force.
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();
    }

    /// <summary>
    /// Read again at each use, because Start swaps the record; a reference kept from before would
    /// show the old values.
    /// </summary>
    private static SaveData Current => SaveData.Instance!;

    private string ReadSave() => File.ReadAllText(SavePath);

    private void EditSave(Func<string, string> edit)
    {
        var before = ReadSave();
        var after = edit(before);
        // An edit whose pattern matched nothing would leave the file valid and prove nothing, so
        // it fails here.
        Assert.NotEqual(before, after);
        File.WriteAllText(SavePath, after);
    }

    private void AssertHoldsValidDefaults()
    {
        using var doc = JsonDocument.Parse(ReadSave());
        var root = doc.RootElement;
        Assert.Equal(KeyOrder, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1f, 1f, 2, 1, 0, 0, 0),
            (root.GetProperty("MusicVolume").GetSingle(), root.GetProperty("SFXVolume").GetSingle(), root.GetProperty("GraphicsQuality").GetInt32(),
                root.GetProperty("Level").GetInt32(), root.GetProperty("Coins").GetInt32(), root.GetProperty("Gems").GetInt32(),
                root.GetProperty("PlayersData").GetArrayLength()));
        // SHA-256 gives 32 bytes, hence 64 hex digits.
        Assert.Matches("^[0-9a-f]{64}$", root.GetProperty("hashOfSaveData").GetString());

        // A file it wrote loads again without a complaint.
        Log.Clear();
        // This replaces the current record and the log was cleared just before, so callers check
        // both of those first.
        Start();
        Assert.False(Log.Contains(ModificationWarning));
    }

    [Fact]
    public void A_first_start_writes_the_defaults_in_key_order_with_a_lower_case_hex_digest()
    {
        SharedUtils.EnableLogs = true;

        Start();

        Assert.True(File.Exists(SavePath));
        Assert.True(Log.Contains("Stagecraft: Game save file successfully created at: " + SavePath, LogLevel.Info));
        Assert.False(Log.Contains(ModificationWarning));
        AssertHoldsValidDefaults();
    }

    [Fact]
    public void The_file_is_the_indented_record_and_its_digest_covers_the_progress_copy()
    {
        Start();
        Current.Level = 4;
        Current.PlayersData.Add(new PlayerData(true));
        Current.PlayersData.Add(new PlayerData(false));
        Current.MusicVolume = 0.3f;
        STG_SaveSystem.SaveProgress();

        var text = ReadSave();
        // Pins the layout: four spaces, a bare line feed, 0.3f written as 0.3 and a whole float
        // without a decimal point.
        Assert.StartsWith("{\n    \"MusicVolume\": 0.3,\n    \"SFXVolume\": 1,\n", text);
        Assert.Contains("    \"PlayersData\": [\n        {\n            \"isUnlocked\": true\n        },\n", text);
        Assert.DoesNotContain("Instance", text);

        // This is the text the digest is taken from, not the text of the file. Its settings are
        // defaults and its hash field is empty, since a digest cannot include itself. The file
        // above says 0.3 for the volume while this text says 1.
        var digestText = STG_SaveSystem.SaveObjectJSON();
        Assert.Contains("\"MusicVolume\": 1,", digestText); // the copy keeps the default settings
        Assert.Contains("\"Level\": 4,", digestText);
        Assert.Contains("\"hashOfSaveData\": \"\"", digestText);
        Assert.Equal(STG_SaveSystem.HashGenerator(digestText), Current.hashOfSaveData);
    }

    /// <summary>
    /// The last row has letters outside ASCII: two bytes each for ü and ï and one for n, five in
    /// all, so another encoding would give a different digest.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("ünï", "e975a52994d88fc7c7bf16c547779c6d0e3cd954f3bdacba332c8858a5ff4d58")]
    public void The_digest_is_sha256_of_the_utf8_bytes_in_lower_case_hex(string text, string expected)
    {
        Assert.Equal(expected, STG_SaveSystem.HashGenerator(text));
    }

    [Fact]
    public void Saved_progress_comes_back_on_the_next_start()
    {
        SharedUtils.EnableLogs = true;
        Start();
        Current.Level = 6;
        Current.Gems = 12;
        Current.OrvoAdsCounter = 2;
        Current.OrvoAdsConditionalCounter = 5;
        Current.GraphicsQuality = 0;
        Current.PlayersData.AddRange([new PlayerData(true), new PlayerData(false), new PlayerData(true)]);
        // AddCoins saves the whole record, so it comes last and carries the fields set above into
        // the file without a call to SaveProgress.
        Current.AddCoins(250);
        Log.Clear();

        Start();

        Assert.False(Log.Contains(ModificationWarning));
        Assert.True(Log.Contains("Stagecraft: Game save file successfully loaded from: " + SavePath, LogLevel.Info));
        Assert.Equal((6, 250, 12, 2, 5, 0), (Current.Level, Current.Coins, Current.Gems, Current.OrvoAdsCounter, Current.OrvoAdsConditionalCounter, Current.GraphicsQuality));
        Assert.Equal(new[] { true, false, true }, Current.PlayersData.Select(p => p.isUnlocked));
    }

    [Theory]
    [InlineData("MusicVolume", "0.5")]
    [InlineData("SFXVolume", "0")]
    [InlineData("GraphicsQuality", "0")]
    public void Editing_only_a_setting_by_hand_passes_the_check(string key, string value)
    {
        Start();

        // Replaces everything from the key to the next comma. This works because the three
        // settings are numbers and none of them is the last key.
        EditSave(text => Regex.Replace(text, $"\"{key}\": [^,]+,", $"\"{key}\": {value},"));
        Start();

        Assert.False(Log.Contains(ModificationWarning));
        // The JSON key is also the field's name. Converting to double lets one comparison serve
        // the float volumes and the integer quality.
        var field = typeof(SaveData).GetField(key)!;
        Assert.Equal(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), Convert.ToDouble(field.GetValue(Current)));
    }

    /// <summary>
    /// Volumes are held between 0 and 1 and the quality between 0 and 2: 40 becomes 1, -0.5 becomes
    /// 0, 99 becomes 2. A volume of NaN has no nearest end and loads as 1. Values within range come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", "40", 1.0)]
    [InlineData("MusicVolume", "\"NaN\"", 1.0)]
    [InlineData("MusicVolume", "1e30", 1.0)]
    [InlineData("MusicVolume", "-1e30", 0.0)]
    [InlineData("SFXVolume", "\"Infinity\"", 1.0)]
    [InlineData("SFXVolume", "-0.5", 0.0)]
    [InlineData("SFXVolume", "0.25", 0.25)]
    [InlineData("GraphicsQuality", "99", 2.0)]
    [InlineData("GraphicsQuality", "-4", 0.0)]
    [InlineData("GraphicsQuality", "1", 1.0)]
    public void Hand_edited_settings_load_held_to_the_sliders_and_the_quality_levels_and_the_file_stays(string key, string value, double loaded)
    {
        Start();
        EditSave(text => Regex.Replace(text, $"\"{key}\": [^,]+,", $"\"{key}\": {value},"));
        var edited = ReadSave();

        Start();

        Assert.False(Log.Contains(ModificationWarning));
        Assert.Equal(loaded, Convert.ToDouble(typeof(SaveData).GetField(key)!.GetValue(Current)), 6);
        // The correction is made in memory only; loading does not rewrite a file that passed its
        // check.
        Assert.Equal(edited, ReadSave());
    }

    [Fact]
    public void A_key_missing_from_a_valid_file_keeps_its_default()
    {
        Start();
        Current.Coins = 40;
        Current.GraphicsQuality = 0;
        STG_SaveSystem.SaveProgress();

        EditSave(text => text.Replace("    \"GraphicsQuality\": 0,\n", ""));
        Start();

        Assert.False(Log.Contains(ModificationWarning));
        // Coins at 40 shows the file was accepted, and quality at 2 instead of the saved 0 shows
        // the missing key fell back to its default.
        Assert.Equal((40, 2), (Current.Coins, Current.GraphicsQuality));
    }

    /// <summary>
    /// Each edit is applied to a saved file with one unlocked and one locked player. Some leave
    /// valid JSON that no longer fits its digest; others break the JSON or the type of a value. The
    /// changed hash starts with "g", which is no hex digit, so it can never equal the true one. A
    /// volume of "loud" is refused although settings are outside the digest, because it cannot be
    /// read as a number.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BadFiles() => new()
    {
        { "coins edited", t => t.Replace("\"Coins\": 0", "\"Coins\": 100") },
        { "level edited", t => t.Replace("\"Level\": 1", "\"Level\": 9") },
        { "player unlocked", t => t.Replace("\"isUnlocked\": false", "\"isUnlocked\": true") },
        { "player removed", t => Regex.Replace(t, ",\\s*\\{\\s*\"isUnlocked\": false\\s*\\}", "") },
        { "counter edited", t => t.Replace("\"OrvoAdsConditionalCounter\": 0", "\"OrvoAdsConditionalCounter\": 3") },
        { "hash removed", t => Regex.Replace(t, ",\\s*\"hashOfSaveData\": \"[0-9a-f]+\"", "") },
        { "hash changed", t => Regex.Replace(t, "\"hashOfSaveData\": \"[0-9a-f]", "\"hashOfSaveData\": \"g") },
        { "hash emptied", t => Regex.Replace(t, "\"hashOfSaveData\": \"[0-9a-f]+\"", "\"hashOfSaveData\": \"\"") },
        { "truncated", t => t[..(t.Length / 2)] },
        { "empty file", _ => "" },
        { "binary junk", _ => "\u0000\u0001\u00ffPK\u0003\u0004\u0089PNG" },
        { "not an object", _ => "[1, 2, 3]" },
        { "coins as text", t => t.Replace("\"Coins\": 0", "\"Coins\": \"abc\"") },
        { "level as fraction", t => t.Replace("\"Level\": 1", "\"Level\": 1.5") },
        { "coins out of range", t => t.Replace("\"Coins\": 0", "\"Coins\": 99999999999") },
        { "players as number", t => Regex.Replace(t, "\"PlayersData\": \\[[^\\]]*\\]", "\"PlayersData\": 3") },
        { "players null", t => Regex.Replace(t, "\"PlayersData\": \\[[^\\]]*\\]", "\"PlayersData\": null") },
        { "volume as text", t => t.Replace("\"MusicVolume\": 1", "\"MusicVolume\": \"loud\"") },
        { "trailing junk", t => t + "}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_modified_or_malformed_file_resets_the_progress_with_a_warning(string kind, Func<string, string> edit)
    {
        Start();
        // The edits that unlock or remove a player need a locked one to match; without it EditSave
        // would stop the test.
        Current.PlayersData.AddRange([new PlayerData(true), new PlayerData(false)]);
        STG_SaveSystem.SaveProgress();
        Log.Clear();

        EditSave(edit);
        // Start is written out here so that an exception from the load alone is caught and
        // reported with the name of the case.
        SaveData.Instance = new SaveData();
        var error = Record.Exception(() => STG_SaveSystem.LoadProgress());

        Assert.True(error is null, kind + ": " + error);
        Assert.True(Log.Contains(ModificationWarning, LogLevel.Warning), kind);
        Assert.Equal((1, 0, 0), (Current.Level, Current.Coins, Current.Gems));
        Assert.Empty(Current.PlayersData);
        // The reset must also have written a good file, not just cleared the memory. This comes
        // last because it loads again.
        AssertHoldsValidDefaults();
    }

    [Fact]
    public void A_reset_discards_hand_edited_settings_too()
    {
        Start();
        // The volume edit alone would pass. The coins edit breaks the digest, and the reset then
        // drops both, so the volume returns to 1.
        EditSave(text => text.Replace("\"MusicVolume\": 1", "\"MusicVolume\": 0.5").Replace("\"Coins\": 0", "\"Coins\": 100"));

        Start();

        Assert.True(Log.Contains(ModificationWarning, LogLevel.Warning));
        Assert.Equal((1f, 0), (Current.MusicVolume, Current.Coins));
    }

    /// <summary>
    /// Ways in which the file exists but cannot be taken in. Unlike the malformed files above,
    /// these must not lead to a reset, since the progress inside may still be good.
    /// </summary>
    public enum Unreadable
    {
        LockedByAnotherProgram,
        LargerThanAnyRecord,
        AWholeRecordPaddedPastTheCap,
    }

    // Makes the save file unreadable for the length of the returned scope.
    private IDisposable MakeUnreadable(Unreadable how)
    {
        switch (how)
        {
            case Unreadable.LockedByAnotherProgram:
                // FileShare.None refuses other attempts to open the file until the caller disposes
                // the returned stream.
                return new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            case Unreadable.LargerThanAnyRecord:
                using (var stream = new FileStream(SavePath, FileMode.Open, FileAccess.Write))
                {
                    // One byte over the cap, the smallest size that has to be refused.
                    stream.SetLength(STG_SaveSystem.MaxSaveBytes + 1L);
                }
                break;
            case Unreadable.AWholeRecordPaddedPastTheCap:
                // Trailing spaces keep the JSON valid, and added to a record that is not empty
                // they always exceed the cap, so size is the one reason to refuse it.
                File.AppendAllText(SavePath, new string(' ', STG_SaveSystem.MaxSaveBytes));
                break;
        }
        // Gives the caller's using something to dispose. The two size cases have nothing to
        // release, and their files stay too large after the scope ends.
        return new MemoryStream();
    }

    [Theory]
    [InlineData(Unreadable.LockedByAnotherProgram)]
    [InlineData(Unreadable.LargerThanAnyRecord)]
    [InlineData(Unreadable.AWholeRecordPaddedPastTheCap)]
    public void A_file_that_cannot_be_read_is_kept_untouched_and_the_run_plays_from_memory(Unreadable how)
    {
        Start();
        Current.Coins = 30;
        Current.PlayersData.Add(new PlayerData(true));
        STG_SaveSystem.SaveProgress();
        byte[] before;

        using (MakeUnreadable(how))
        {
            // While the lock is held the test cannot read the file either, so for that case the
            // bytes are taken right after the release.
            before = how == Unreadable.LockedByAnotherProgram ? [] : File.ReadAllBytes(SavePath);
            Log.Clear();
            SaveData.Instance = new SaveData();
            var error = Record.Exception(() => STG_SaveSystem.LoadProgress());
            Assert.Null(error);
        }
        if (how == Unreadable.LockedByAnotherProgram)
        {
            before = File.ReadAllBytes(SavePath);
        }

        Assert.False(Log.Contains(ModificationWarning));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read") && e.Message.Contains(SavePath));
        Assert.Equal((0, 1), (Current.Coins, Current.Level));
        // The failed load has switched writing off, and this state holds after the lock is gone.
        Assert.True(STG_SaveSystem.IsNotWriting(out _));

        // The rest of the run does not write over it, not even once the file reads again, nor
        // deletes it, nor reads it after a reset from the menu.
        Current.AddCoins(500);
        STG_SaveSystem.SaveProgress();
        STG_SaveSystem.DeleteProgress();
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();
        // Neither the 500 coins added in memory nor the 30 in the file turn up, so nothing was
        // saved and nothing was read again.
        Assert.Equal(0, Current.Coins);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // No temporary file or copy was left beside the save.
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(DataFolder));

        // The next run, with the lock gone, reads it as it was.
        if (how == Unreadable.LockedByAnotherProgram)
        {
            // Reset clears the state that blocks reading and writing, as a new process would.
            // Start alone would still play from memory.
            STG_SaveSystem.Reset();
            Start();
            Assert.Equal(30, Current.Coins);
        }
    }

    [Theory]
    [InlineData(false, "Game save file successfully created at: ")]
    [InlineData(true, "Game save file successfully loaded from: ")]
    public void A_failed_write_is_logged_as_a_failure_and_never_as_success(bool tampered, string success)
    {
        // With logs on, a missing success line cannot be put down to logging being off.
        SharedUtils.EnableLogs = true;
        if (tampered)
        {
            // A file without a digest fails its check, so the load goes through the reset and its
            // write. Without this file the load goes through the first creation. Both paths end in
            // the same failing write.
            File.WriteAllText(SavePath, "{\"Coins\": 900}");
        }
        // A folder where the write's temporary file goes: every write fails.
        Directory.CreateDirectory(Path.Combine(DataFolder, ".SavedGame.json.tmp"));

        Start();

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Game save file could not be written to " + SavePath));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("successfully"));
        Assert.False(Log.Contains(success));
    }

    [Fact]
    public void Removing_more_coins_than_the_balance_leaves_a_negative_balance_and_saves_it()
    {
        Start();
        Current.Coins = 30;

        // RemoveCoins saves too: 30 - 50 = -20 is not held at zero, and the digest is taken over
        // the negative value, so the next start accepts it.
        Current.RemoveCoins(50);
        Start();

        Assert.False(Log.Contains(ModificationWarning));
        Assert.Equal(-20, Current.Coins);
    }

    [Fact]
    public void Currency_operations_act_on_the_runs_record_whatever_record_they_are_called_on()
    {
        Start();
        // This record never becomes SaveData.Instance. The calls on it change and save the current
        // record instead: 10 - 3 = 7 coins and 4 - 1 = 3 gems.
        var stray = new SaveData();

        stray.AddCoins(10);
        stray.AddGems(4);
        stray.RemoveGems(1);
        stray.RemoveCoins(3);

        Assert.Equal((0, 0), (stray.Coins, stray.Gems));
        Assert.Equal((7, 3), (Current.Coins, Current.Gems));
        Start();
        Assert.Equal((7, 3), (Current.Coins, Current.Gems));
    }

    [Fact]
    public void The_progress_copy_shares_the_player_list_and_keeps_default_settings()
    {
        Start();
        Current.MusicVolume = 0.2f;
        Current.GraphicsQuality = 0;
        Current.Coins = 5;

        var copy = Current.SaveObjectCreator();

        // The list is shared and not copied, so a change to it through the copy would also change
        // the player's progress.
        Assert.Same(Current.PlayersData, copy.PlayersData);
        // Coins are carried over as 5, while the volumes and the quality stay at 1, 1 and 2
        // whatever the player has set, which keeps them out of the digest.
        Assert.Equal((1f, 1f, 2, 5, ""), (copy.MusicVolume, copy.SFXVolume, copy.GraphicsQuality, copy.Coins, copy.hashOfSaveData));
    }

    [Fact]
    public void Resetting_the_progress_from_the_menu_creates_a_fresh_file()
    {
        SharedUtils.EnableLogs = true;
        Start();
        Current.AddCoins(90);
        Log.Clear();

        SaveData.Instance = null;
        // The file is deleted while there is no current record, so DeleteProgress must not depend
        // on one. The new record is set before the load, which then finds no file and creates it.
        STG_SaveSystem.DeleteProgress();
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();

        Assert.True(Log.Contains("Game save file successfully created at: " + SavePath));
        Assert.False(Log.Contains(ModificationWarning));
        AssertHoldsValidDefaults();
    }

    [Fact]
    public void Deleting_a_missing_file_does_nothing_and_keeps_the_record()
    {
        Start();
        Current.Coins = 3;
        // This call removes the file; the next one is the case under test.
        STG_SaveSystem.DeleteProgress();

        STG_SaveSystem.DeleteProgress();

        Assert.False(File.Exists(SavePath));
        Assert.Equal(3, Current.Coins);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_beside_the_save()
    {
        Start();
        for (var i = 0; i < 5; i++)
        {
            // Each call writes the file once, so five writes have gone through the temporary name
            // before the folder is checked.
            Current.AddCoins(1);
        }

        Assert.Equal(new[] { SavePath }, Directory.GetFiles(DataFolder));
    }
}
