using System.Security.Cryptography;
using System.Text;
using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// Writes <see cref="SaveData.Instance"/> as indented JSON to "SavedGame.json" in the persistent
/// data folder and reads it back at start. The file carries a SHA-256 digest of the progress
/// values; a file whose digest does not match, or that cannot be read at all, is replaced by a
/// fresh record, so hand-editing progress is pointless (the three settings may be edited).
/// </summary>
public static class STG_SaveSystem
{
    private const string SaveFileName = "SavedGame.json";
    private const string ModificationWarning = "Save file modification detected, Resetting your progress !";

    /// <summary>Digest the run's record and write it to the save file, replacing it.</summary>
    public static void SaveProgress()
    {
        var record = SaveData.Instance;
        if (record is null)
        {
            Log.Warning("There is no save record to write yet.");
            return;
        }
        record.hashOfSaveData = HashGenerator(SaveObjectJSON());
        var path = GetSavePath();
        try
        {
            // Through a temporary file and a rename: a crash mid-write leaves the old file or the new one.
            AtomicFile.WriteAllText(path, Json.ToJson(record, pretty: true));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Game save file could not be written to " + path + ": " + ex.Message);
        }
    }

    /// <summary>Read the save file into the run's record, or create the file from it.</summary>
    public static void LoadProgress()
    {
        SaveData.Instance ??= new SaveData();
        var path = GetSavePath();
        if (!File.Exists(path))
        {
            SaveProgress();
            SharedUtils.ShowMessage_STG("Game save file successfully created at: " + path);
            return;
        }

        if (!TryReadInto(path, SaveData.Instance))
        {
            SaveData.Instance = new SaveData();
            DeleteProgress();
            SaveProgress();
            Log.Warning(ModificationWarning);
        }
        SharedUtils.ShowMessage_STG("Game save file successfully loaded from: " + path);
    }

    /// <summary>Delete the save file if there is one; the record in memory is untouched.</summary>
    public static void DeleteProgress()
    {
        var path = GetSavePath();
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

    private static string GetSavePath() => Path.Combine(Application.PersistentDataPath, SaveFileName);

    // False when the file cannot be read, is not a save record, or does not match its digest:
    // all of them are treated as a modified file.
    private static bool TryReadInto(string path, SaveData record)
    {
        try
        {
            Json.FromJsonOverwrite(File.ReadAllText(path), record);
        }
        // The reader throws InvalidOperationException, not its own exception, for a string it
        // cannot decode (an escaped half of a surrogate pair, in a key or a value).
        catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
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
}
