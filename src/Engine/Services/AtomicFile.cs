using System.Text;

namespace Engine;

/// <summary>
/// Whole-file writes that a crash cannot tear: the content goes to a temporary file beside the
/// target, is flushed to the disk, and then replaces the target by a rename. A reader finds
/// either the old file or the new one, never half of it.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Write <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, s_utf8.GetBytes(text));
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);

        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(directory);
        // Same folder, so the rename stays on one volume and is atomic. One fixed name per target:
        // a temporary file left by a crash is simply replaced by the next write, not piled up.
        var temp = TemporaryPath(fullPath);
        try
        {
            // Whatever stands at the temporary name goes first, a leftover or a planted link
            // (deleting a link removes the link, not what it points at); then the file is created
            // exclusively, which never opens through a link, so one planted in between fails the
            // write instead of redirecting it.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string TemporaryPath(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, TemporaryName(Path.GetFileName(fullPath)));

    /// <summary>The name of the temporary file a write of <paramref name="fileName"/> goes through.</summary>
    public static string TemporaryName(string fileName) => "." + fileName + ".tmp";

    /// <summary>
    /// The target's name when <paramref name="name"/> is the temporary name of a write (one a
    /// crash may have left behind); null otherwise.
    /// </summary>
    public static string? TargetOfTemporaryName(string name) =>
        name.Length > ".x.tmp".Length - 1 && name[0] == '.' && name.EndsWith(".tmp", StringComparison.Ordinal)
            ? name[1..^".tmp".Length]
            : null;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write already failed; a stray temporary file is the lesser problem.
        }
    }
}
