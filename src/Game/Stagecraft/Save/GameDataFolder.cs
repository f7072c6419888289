using Engine;
using OrvoWorks.Platform.Analytics;
using OrvoWorks.Platform.Native;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// Whether a folder the player names may become the game's data folder. The game writes its
/// files straight into that folder and its house-ad cache clears folders there, so a folder that
/// already holds other things is taken only when it is recognisably the game's own: it holds one
/// of the files the game writes at its top (the save, the settings, the analytics events, the
/// reminder schedule). A missing or empty folder is fine; so is a path the game cannot use at
/// all (a file, a read-only disk), which it then plays from memory and says so.
/// </summary>
public static class GameDataFolder
{
    /// <summary>The files whose presence marks a folder as the game's data folder.</summary>
    public static readonly IReadOnlyList<string> MarkerFiles =
    [
        STG_SaveSystem.SaveFileName,
        Prefs.FileName,
        JsonLinesAnalytics.FileName,
        NotificationSchedule.FileName,
    ];

    /// <summary>
    /// False, with the reason, for an existing folder that is neither empty nor the game's.
    /// <paramref name="hostFiles"/> names the files the host keeps there beside the game's own.
    /// </summary>
    public static bool CanUse(string folder, IReadOnlyList<string> hostFiles, out string? refusal)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        refusal = null;
        if (!Directory.Exists(folder))
        {
            return true;
        }
        try
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any()
                || MarkerFiles.Concat(hostFiles).Any(name => File.Exists(Path.Combine(folder, name))))
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true; // what cannot be listed cannot be cleared either; the game says what it finds
        }
        refusal = $"The data folder '{Path.GetFullPath(folder)}' already holds other files and none of the game's ("
            + string.Join(", ", MarkerFiles.Concat(hostFiles)) + "). Give an empty or new folder, or one the game has used before.";
        return false;
    }
}
