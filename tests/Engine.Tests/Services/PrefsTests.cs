/*
 * Exercises the stored preferences and the atomic file writer underneath such saves against real
 * files in temporary folders. xUnit builds a fresh instance for each test case, so constructor and
 * Dispose bracket it with a folder of its own. The preference tests write through Prefs, call
 * Reset to drop what is in memory, and read again, so that the answer must come from prefs.json.
 * The atomic write tests need no collection, because they touch only their own folder and no
 * process-wide state.
 */
using System.Text.Json;
using Engine;

namespace Engine.Tests.Services;

// Prefs and the data folder are process-wide: these tests run alone, after the parallel ones.
[CollectionDefinition("Prefs", DisableParallelization = true)]
public class PrefsCollection
{
}

[Collection("Prefs")]
public sealed class PrefsTests : IDisposable
{
    private readonly string _folder;

    /// <summary>
    /// The path is set before Reset, so the first access in the test loads from the new, empty
    /// folder. The log is cleared so that a warning found later belongs to this test.
    /// </summary>
    public PrefsTests()
    {
        _folder = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Application.PersistentDataPath = _folder;
        Prefs.Reset();
        Log.Clear();
    }

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    public void Dispose()
    {
        // Values in memory would otherwise carry over to whatever uses Prefs next in this process.
        Prefs.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Values_of_each_kind_survive_a_fresh_start()
    {
        Prefs.SetInt("ConsentGiven", 2);
        Prefs.SetInt("Negative", int.MinValue);
        // 0.1f has no exact binary form, and it is compared without a tolerance below, so the text
        // in the file must carry enough digits to give the same float back.
        Prefs.SetFloat("Volume", 0.1f);
        Prefs.SetFloat("Whole", 1f);
        // JSON has no number for NaN, so this value needs a form of its own in the file.
        Prefs.SetFloat("Odd", float.NaN);
        Prefs.SetString("Name", "Rider \"One\" ünï");
        Prefs.SetString("Empty", "");

        Prefs.Reset(); // as a new process would

        Assert.Equal(2, Prefs.GetInt("ConsentGiven"));
        Assert.Equal(int.MinValue, Prefs.GetInt("Negative"));
        Assert.Equal(0.1f, Prefs.GetFloat("Volume"));
        Assert.Equal(1f, Prefs.GetFloat("Whole"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
        Assert.Equal("Rider \"One\" ünï", Prefs.GetString("Name"));
        // A stored empty string must differ from a missing key: were it lost, the next line would
        // get "default".
        Assert.True(Prefs.HasKey("Empty"));
        Assert.Equal("", Prefs.GetString("Empty", "default"));
    }

    [Fact]
    public void A_float_that_is_a_whole_number_stays_a_float_and_an_int_stays_an_int()
    {
        // Written as JSON, 3f and 3 can look the same, so the kind has to be stored apart from the
        // number. The -1 defaults show a mix-up: F read as an int must give -1, not 3.
        Prefs.SetFloat("F", 3f);
        Prefs.SetInt("I", 3);
        Prefs.Reset();

        Assert.Equal(-1, Prefs.GetInt("F", -1));
        Assert.Equal(3f, Prefs.GetFloat("F"));
        Assert.Equal(-1f, Prefs.GetFloat("I", -1f));
        Assert.Equal(3, Prefs.GetInt("I"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Asking_for_a_key_as_another_kind_gives_the_default(string storedAs)
    {
        // With "float" stored, for example, the three reads give 7, 5f and "seven": no conversion
        // takes place, not even from the text "5" to a number.
        switch (storedAs)
        {
            case "int": Prefs.SetInt("k", 5); break;
            case "float": Prefs.SetFloat("k", 5f); break;
            default: Prefs.SetString("k", "5"); break;
        }

        Assert.Equal(storedAs == "int" ? 5 : 7, Prefs.GetInt("k", 7));
        Assert.Equal(storedAs == "float" ? 5f : 7f, Prefs.GetFloat("k", 7f));
        Assert.Equal(storedAs == "string" ? "5" : "seven", Prefs.GetString("k", "seven"));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        Assert.False(Prefs.HasKey("none"));
        Assert.Equal(0, Prefs.GetInt("none"));
        Assert.Equal(0f, Prefs.GetFloat("none"));
        Assert.Equal("", Prefs.GetString("none"));
        Assert.Equal(9, Prefs.GetInt("none", 9));
    }

    [Fact]
    public void Setting_a_key_as_another_kind_replaces_it()
    {
        Prefs.SetInt("k", 1);
        Prefs.SetString("k", "one");
        Prefs.Reset();

        // If the int had stayed in the file beside the string, GetInt would still give 1 after the
        // reload.
        Assert.Equal("one", Prefs.GetString("k"));
        Assert.Equal(0, Prefs.GetInt("k"));
    }

    [Fact]
    public void Deleting_keys_is_written_to_the_file()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        // Reset follows each deletion, so a key that was removed only from memory would come back
        // from the file. That b survives shows that DeleteKey takes out one key alone.
        Prefs.DeleteKey("a");
        Prefs.Reset();

        Assert.False(Prefs.HasKey("a"));
        Assert.True(Prefs.HasKey("b"));

        Prefs.DeleteAll();
        Prefs.Reset();
        Assert.False(Prefs.HasKey("b"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_as_a_json_object_without_leftover_files()
    {
        Prefs.SetInt("ConsentGiven", 1);

        // Reads the file directly, with no Reset or save call after SetInt, so the write must have
        // happened inside SetInt itself.
        using (var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile)))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("ConsentGiven").GetInt32());
        }
        // The second write replaces an existing file, the case in which a temporary file could
        // stay behind.
        Prefs.SetString("s", "x");
        Assert.Equal(new[] { PrefsFile }, Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 1}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"one\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"floats\": {\"a\": true}}")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_reported_and_prefs_start_empty(string content)
    {
        // Nothing has read Prefs since the constructor's Reset, so this content is what the first
        // access loads. The cases cover broken JSON, a root or section of the wrong shape, and
        // values of the wrong kind, such as 1.5 among the ints.
        File.WriteAllText(PrefsFile, content);

        // This call triggers the load, so it has to come before the check for the warning.
        Assert.False(Prefs.HasKey("a"));
        Assert.True(Log.Contains("prefs.json", LogLevel.Warning));

        // A bad file must not block later saves: the new value replaces it and loads cleanly after
        // Reset.
        Prefs.SetInt("b", 2);
        Prefs.Reset();
        Assert.Equal(2, Prefs.GetInt("b"));
    }

    [Fact]
    public void Moving_the_data_folder_reads_that_folders_prefs()
    {
        Prefs.SetInt("here", 1);
        var other = Path.Combine(_folder, "other");
        Directory.CreateDirectory(other);
        // No Reset here: the change of path alone must make Prefs let go of the values it holds
        // and load those of the new folder.
        Application.PersistentDataPath = other;

        Assert.False(Prefs.HasKey("here"));
        Application.PersistentDataPath = _folder;
        Assert.Equal(1, Prefs.GetInt("here"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_and_the_prefs_stay_in_memory()
    {
        // A plain file at this path makes creating the folder fail.
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "a file where the folder should be");
        Application.PersistentDataPath = file;

        // A failed Assert.Equal inside the lambda throws as well and is recorded, so the null
        // check below covers both the calls and the value read back.
        var error = Record.Exception(() =>
        {
            Prefs.SetInt("volume", 3);
            Assert.Equal(3, Prefs.GetInt("volume"));
        });

        Assert.Null(error);
        Assert.Equal(file, Application.PersistentDataPath);
        Assert.NotNull(Application.PersistentDataPathError);
        Assert.True(Log.Contains("cannot be created", LogLevel.Warning));
        // The obstacle must be left as it was, neither deleted nor overwritten to make room.
        Assert.Equal("a file where the folder should be", File.ReadAllText(file));

        // Moving to a usable folder has to clear the stored error.
        Application.PersistentDataPath = _folder;
        Assert.Null(Application.PersistentDataPathError);
    }
}

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "atomic-tests-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Writes_and_replaces_the_whole_file_and_leaves_nothing_beside_it()
    {
        var path = Path.Combine(_folder, "save.json");
        // The long text goes first: a write in place that did not truncate would leave a tail of x
        // after the short one.
        AtomicFile.WriteAllText(path, new string('x', 10_000));
        AtomicFile.WriteAllText(path, "short ünï");

        Assert.Equal("short ünï", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(_folder));
        // ReadAllText drops a byte-order mark silently, so the raw bytes are checked. UTF-8's mark
        // starts with 0xEF, while this text starts with the letter s.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]); // no byte-order mark
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_overwritten_not_piled_up()
    {
        var path = Path.Combine(_folder, "save.json");
        File.WriteAllText(path, "old");
        // This is the name AtomicFile itself uses for save.json: a dot, the file name, then .tmp.
        // With a new name for each write, this leftover would remain and show up in the listing
        // below.
        File.WriteAllText(Path.Combine(_folder, ".save.json.tmp"), "half a rec"); // killed mid-write

        AtomicFile.WriteAllText(path, "new");
        AtomicFile.WriteAllText(path, "newer");

        Assert.Equal("newer", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_failed_replace_keeps_the_target_and_cleans_the_temporary_file()
    {
        // A folder in the target's place: the rename cannot replace it.
        var path = Path.Combine(_folder, "target");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "old");

        var error = Record.Exception(() => AtomicFile.WriteAllText(path, "new"));

        // Which of the two types is thrown for a folder in the way depends on the platform.
        Assert.True(error is IOException or UnauthorizedAccessException, "unexpected: " + error);

        // GetFiles does not list folders, so the target itself does not count and an empty result
        // means the temporary file is gone.
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Equal("old", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }

    public enum Writer
    {
        Text,
        Bytes,
    }

    /// <summary>
    /// Sends the same content through either entry point, so the link test holds both to one rule.
    /// </summary>
    private static void Write(Writer writer, string path, string content)
    {
        if (writer == Writer.Text)
        {
            AtomicFile.WriteAllText(path, content);
        }
        else
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content));
        }
    }

    [Theory]
    [InlineData(Writer.Text, true)]
    [InlineData(Writer.Text, false)]
    [InlineData(Writer.Bytes, true)]
    [InlineData(Writer.Bytes, false)]
    public void A_link_planted_at_the_temporary_name_is_removed_never_written_through(Writer writer, bool targetExists)
    {
        // The link points out of the folder, at a file someone cares about or at a name not yet taken.
        var elsewhere = Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var victim = Path.Combine(elsewhere, "victim.txt");
        if (targetExists)
        {
            File.WriteAllText(victim, "precious");
        }
        var path = Path.Combine(_folder, "save.json");
        File.WriteAllText(path, "old");
        // When the victim does not exist the link dangles, and writing through it would create
        // victim.txt, which the listing of that folder would reveal.
        File.CreateSymbolicLink(Path.Combine(_folder, ".save.json.tmp"), victim);

        Write(writer, path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // Renaming the link itself over save.json could still read back as "new", so the result
        // must also be a plain file.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(targetExists ? new[] { victim } : [], Directory.GetFiles(elsewhere));
        if (targetExists)
        {
            Assert.Equal("precious", File.ReadAllText(victim));
        }
        Assert.Equal(new[] { path }, Directory.GetFiles(_folder));
    }
}
