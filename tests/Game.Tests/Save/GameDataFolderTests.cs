/*
 * Checks which folders GameDataFolder.CanUse accepts as the game's data folder, using real folders
 * under the temporary path. Each row describes the contents in a small notation that the test
 * turns into files and folders before it asks. The answer and the refusal text are then checked
 * together, as one must be present exactly when the other is negative.
 */
using OrvoWorks.Stagecraft;

namespace Game.Tests.Save;

public sealed class GameDataFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "data-folder-tests-" + Guid.NewGuid().ToString("N"));

    public GameDataFolderTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that has passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    // what the folder holds ("-" none at all, "missing" no folder); "/" ends a folder's name
    [InlineData("missing", true)]
    [InlineData("-", true)]
    [InlineData("SavedGame.json", true)]
    [InlineData("prefs.json", true)]
    [InlineData("analytics.jsonl", true)]
    [InlineData("notifications.json", true)]
    [InlineData("host.json", true)]
    [InlineData("SavedGame.json 1002/ notes.txt", true)]
    [InlineData("notes.txt", false)]
    [InlineData("2024/", false)]
    [InlineData("Photos/ taxes.pdf", false)]
    [InlineData("SavedGame.json/", false)]
    [InlineData("old/SavedGame.json", false)]
    public void Only_a_new_an_empty_or_the_games_own_folder_is_taken(string holds, bool taken)
    {
        var folder = Path.Combine(_root, "data");
        if (holds != "missing")
        {
            Directory.CreateDirectory(folder);
        }
        foreach (var entry in holds is "missing" or "-" ? [] : holds.Split(' '))
        {
            var path = Path.Combine(folder, entry);
            if (entry.EndsWith('/'))
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                // For "old/SavedGame.json" the folder "old" has to exist before the file can be
                // written.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "x");
            }
        }

        // "host.json" is accepted because it is passed here as an extra name; the other accepted
        // names are known to CanUse itself.
        Assert.Equal(taken, GameDataFolder.CanUse(folder, ["host.json"], out var refusal));
        Assert.Equal(taken, refusal is null);
        if (!taken)
        {
            Assert.Contains(folder, refusal);
        }
    }
}
