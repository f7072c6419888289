using System.Security.Cryptography;
using System.Text;
using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// Writes <see cref="SaveData.Instance"/> as indented JSON to "SavedGame.json" in the persistent
/// data folder and reads it back at start. The file carries a SHA-256 digest of its progress
/// values. The digest is a check against accidental or casual edits (a damaged file, a number
/// changed in an editor), not a protection: it is plain SHA-256 that anyone can recompute. A file
/// that was read and fails the check is replaced by a fresh record; the three settings are not
/// covered, and out-of-range values are brought into range when loading. A file that cannot be
/// read at all (no permission, a lock, a disk error, larger than any record) is kept untouched:
/// the run plays on from a fresh record in memory, writes nothing, and the player is told.
/// </summary>
public static class STG_SaveSystem
{
    /// <summary>A record is about 1 KB; a file larger than this is not one, and is not read into memory.</summary>
    public const int MaxSaveBytes = 1 << 20;

    internal const string SaveFileName = "SavedGame.json";
    private const string ModificationWarning = "Save file modification detected, Resetting your progress !";

    // Why this run writes nothing (a file or folder that could not be read), or null.
    private static string? s_notWriting;

    /// <summary>Called just before the save file is replaced, with its path; tests stop the write here.</summary>
    internal static Action<string>? BeforeWrite;

    /// <summary>True when this run keeps its progress in memory only, and why.</summary>
    public static bool IsNotWriting(out string? reason)
    {
        reason = s_notWriting;
        return reason is not null;
    }

    /// <summary>Digest the run's record and write it to the save file, replacing it.</summary>
    public static void SaveProgress() => TrySave();

    /// <summary>Read the save file into the run's record, or create the file from it.</summary>
    public static void LoadProgress()
    {
        SaveData.Instance ??= new SaveData();
        if (s_notWriting is not null)
        {
            // Found unusable earlier in this run (a reset from the menu comes here again): it stays
            // untouched, and the run keeps playing from memory.
            return;
        }
        if (Application.PersistentDataPathError is { } folderError)
        {
            StopWriting(
                "The data folder " + Application.PersistentDataPath + " cannot be used (" + Plain(folderError) + ")",
                "The game's data folder " + Application.PersistentDataPath + " cannot be used (" + Plain(folderError) + ").");
            return;
        }

        var path = GetSavePath();
        switch (Read(path, out var text, out var problem))
        {
            case ReadResult.Missing:
                if (TrySave())
                {
                    SharedUtils.ShowMessage_STG("Game save file successfully created at: " + path);
                }
                return;
            case ReadResult.Unreadable:
                StopWriting(
                    "Game save file " + path + " could not be read (" + problem + "); it is kept as it is",
                    "Your saved game could not be read (" + problem + "). The file is kept as it is.");
                return;
        }

        if (!TryLoadInto(text!, SaveData.Instance))
        {
            SaveData.Instance = new SaveData();
            DeleteProgress();
            var written = TrySave();
            Log.Warning(ModificationWarning);
            if (written)
            {
                SharedUtils.ShowMessage_STG("Game save file replaced by a fresh record at: " + path);
            }
            return;
        }
        ClampSettings(SaveData.Instance);
        SharedUtils.ShowMessage_STG("Game save file successfully loaded from: " + path);
    }

    /// <summary>Delete the save file if there is one; the record in memory is untouched.</summary>
    public static void DeleteProgress()
    {
        var path = GetSavePath();
        if (s_notWriting is not null)
        {
            Log.Warning("Game save file at " + path + " is kept: this run does not change it.");
            return;
        }
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Game save file could not be deleted at " + path + ": " + ex.Message);
        }
    }

    /// <summary>The text the digest is computed over.</summary>
    public static string SaveObjectJSON()
    {
        var record = SaveData.Instance ?? new SaveData();
        return Json.ToJson(record.SaveObjectCreator(), pretty: true);
    }

    /// <summary>SHA-256 of the UTF-8 bytes, as 64 lower-case hexadecimal digits.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent)));

    static STG_SaveSystem() => EngineRuntime.RegisterStaticReset(Reset);

    /// <summary>Back to the state of a fresh process (between test runs).</summary>
    internal static void Reset()
    {
        s_notWriting = null;
        BeforeWrite = null;
        ProgressNotice.Reset();
    }

    private static string GetSavePath() => Path.Combine(Application.PersistentDataPath, SaveFileName);

    private static bool TrySave()
    {
        var record = SaveData.Instance;
        if (record is null)
        {
            Log.Warning("There is no save record to write yet.");
            return false;
        }
        record.hashOfSaveData = HashGenerator(SaveObjectJSON());
        if (s_notWriting is not null)
        {
            return false; // the file stays as it was found; the load said why
        }
        var path = GetSavePath();
        try
        {
            BeforeWrite?.Invoke(path);
            // Through a temporary file and a rename: a crash mid-write leaves the old file or the new one.
            AtomicFile.WriteAllText(path, Json.ToJson(record, pretty: true));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Game save file could not be written to " + path + ": " + ex.Message);
            ProgressNotice.Show("Your progress could not be saved (" + Plain(ex.Message) + "). It is kept only until the game closes.");
            return false;
        }
    }

    private static void StopWriting(string logLine, string notice)
    {
        s_notWriting = logLine;
        Log.Error(logLine + ". This run plays from a fresh record and saves nothing.");
        ProgressNotice.Show(notice + " This session starts afresh and is not saved.");
    }

    private enum ReadResult
    {
        Read,
        Missing,
        Unreadable,
    }

    // Only the file's absence counts as missing; anything else that stops the read leaves the
    // file alone: it may hold good progress that another moment can read.
    private static ReadResult Read(string path, out string? text, out string? problem)
    {
        text = null;
        problem = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // At most one byte past the cap is read: a device or a growing file stops there too.
            var bytes = new byte[MaxSaveBytes + 1];
            var length = 0;
            int n;
            while (length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += n;
            }
            if (length > MaxSaveBytes)
            {
                problem = "it is larger than 1 MiB, which no save reaches";
                return ReadResult.Unreadable;
            }
            using var reader = new StreamReader(new MemoryStream(bytes, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return ReadResult.Read;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = Plain(ex.Message);
            return ReadResult.Unreadable;
        }
    }

    // A system message inside a sentence of ours.
    private static string Plain(string message) => message.Trim().TrimEnd('.');

    // False when the text is not a save record or does not match its digest: a modified file.
    private static bool TryLoadInto(string text, SaveData record)
    {
        try
        {
            Json.FromJsonOverwrite(text, record);
        }
        // The reader throws InvalidOperationException, not its own exception, for a string it
        // cannot decode (an escaped half of a surrogate pair, in a key or a value).
        catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException)
        {
            return false;
        }
        // A record without a player list (or with holes in it) cannot be played on.
        if (record.PlayersData is null || record.PlayersData.Contains(null!))
        {
            return false;
        }
        return HashGenerator(SaveObjectJSON()) == record.hashOfSaveData;
    }

    // The settings go straight to the mixer and the renderer and the digest does not cover them:
    // hand-edited ones are brought into the sliders' range and the defined quality levels. In
    // memory only; the file keeps what it holds until the next save.
    internal static void ClampSettings(SaveData record)
    {
        record.MusicVolume = ClampVolume(record.MusicVolume);
        record.SFXVolume = ClampVolume(record.SFXVolume);
        record.GraphicsQuality = Math.Clamp(record.GraphicsQuality, 0, QualitySettings.Names.Count - 1);
    }

    private static float ClampVolume(float volume) =>
        float.IsNaN(volume) ? SaveData.DefaultVolume : Math.Clamp(volume, STG_GameSettings.MinVolume, STG_GameSettings.MaxVolume);
}
