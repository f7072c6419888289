using System.Globalization;
using Engine;

namespace OrvoWorks.OrvoAds;

/// <summary>
/// The house-ad cache: one folder per promoted project, named by its id, directly in the
/// persistent data folder, each holding that project's creative files. A file link comes from the
/// server, so it is taken only in the one form the cache knows, "project id/file name", and never
/// reaches outside its project's folder.
/// </summary>
public static class OrvoCache
{
    /// <summary>A cached file is used while it is younger than this.</summary>
    public const double FreshHours = 168;

    public const int MaxFileNameLength = 128;

    public static string Root => Application.PersistentDataPath;

    public static string ProjectFolder(int project) => Path.Combine(Root, project.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The cache path of <paramref name="fileLink"/>, a creative of <paramref name="project"/>.
    /// False for a link that is not exactly the project's id, "/" and a plain file name — a
    /// parent step, an absolute path, a drive, a backslash, another project's folder, an escape or
    /// a control character all make it false — and for a project folder that is a link.
    /// </summary>
    public static bool TryGetPath(int project, string? fileLink, out string path)
    {
        path = string.Empty;
        if (!IsSafeLink(project, fileLink))
        {
            return false;
        }
        var link = fileLink!;
        var name = link[(link.IndexOf('/') + 1)..];
        var folder = Path.GetFullPath(ProjectFolder(project));
        var full = Path.GetFullPath(Path.Combine(folder, name));
        // Belt and braces: whatever the checks above let through must still land in the folder,
        // and a project folder that is a link would lead anywhere.
        if (!IsDirectlyInside(full, folder) || IsLinkedFolder(folder))
        {
            return false;
        }
        path = full;
        return true;
    }

    public static bool IsSafeLink(int project, string? fileLink)
    {
        if (string.IsNullOrEmpty(fileLink) || fileLink.Length > MaxFileNameLength + 12)
        {
            return false;
        }
        var slash = fileLink.IndexOf('/');
        if (slash <= 0 || slash != fileLink.LastIndexOf('/'))
        {
            return false;
        }
        if (!string.Equals(fileLink[..slash], project.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
        {
            return false;
        }
        return IsPlainFileName(fileLink[(slash + 1)..]);
    }

    /// <summary>Letters, digits, '.', '-' and '_', not starting with a dot: nothing a path or a URL reads specially.</summary>
    public static bool IsPlainFileName(string name)
    {
        if (name.Length == 0 || name.Length > MaxFileNameLength || name[0] == '.')
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when <paramref name="path"/> is a file directly in the folder of <paramref name="project"/>.</summary>
    public static bool IsInProjectFolder(string path, int project)
    {
        try
        {
            return IsDirectlyInside(Path.GetFullPath(path), Path.GetFullPath(ProjectFolder(project)));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>Hours between <paramref name="path"/>'s creation and <paramref name="nowUtc"/>; null when the file is missing.</summary>
    public static double? AgeInHours(string path, DateTime nowUtc)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            return (nowUtc - File.GetCreationTimeUtc(path)).TotalHours;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the file at <paramref name="path"/> holds anything at all.</summary>
    public static bool HasContent(string path)
    {
        try
        {
            return new FileInfo(path).Length > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the file at <paramref name="path"/> through a temporary
    /// file and a rename: the old copy is replaced whole, never half-written, and the new file
    /// starts its own age. Refused when the file's folder is a link.
    /// </summary>
    public static bool TryWrite(string path, byte[] bytes, out string error)
    {
        if (IsLinkedFolder(Path.GetDirectoryName(Path.GetFullPath(path))!))
        {
            error = LinkedFolderError;
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            error = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>The file's bytes; null when it cannot be read or its folder is a link.</summary>
    public static byte[]? TryRead(string path)
    {
        try
        {
            if (IsLinkedFolder(Path.GetDirectoryName(Path.GetFullPath(path))!))
            {
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind it is still treated as missing or stale; nothing depends on it going.
        }
    }

    /// <summary>
    /// Deletes the folders of projects not in <paramref name="keep"/>: those directly in the cache
    /// root that are named as the cache names a project's folder (<see cref="IsProjectFolderName"/>)
    /// and hold nothing but files the cache writes. The cache root is the data folder, which a
    /// player may point anywhere, so a folder with anything else in it, or one that is a link, is
    /// not the cache's to delete and stays whole. Files in the root are never touched.
    /// </summary>
    public static void DeleteProjectFoldersExcept(IReadOnlyCollection<int> keep)
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(Root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var folder in folders)
        {
            var name = Path.GetFileName(folder);
            if (!IsProjectFolderName(name, out var id) || keep.Contains(id) || CacheFilesOnly(folder) is not { } files)
            {
                continue;
            }
            try
            {
                foreach (var file in files)
                {
                    File.Delete(file);
                }
                // Not recursive: whatever came into the folder since it was looked at stays.
                Directory.Delete(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The house-ad cache folder '{name}' could not be deleted: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="name"/> is a project id written as <see cref="ProjectFolder"/> writes
    /// it: digits only, no sign, no leading zero, within the id's range.
    /// </summary>
    public static bool IsProjectFolderName(string name, out int project) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out project)
        && string.Equals(name, project.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// The files of <paramref name="folder"/> when every entry in it is one the cache writes: a
    /// creative under a plain name, or what is left of a download cut short. Null when the folder
    /// is a link, holds a folder, a link or any other file, or cannot be read through.
    /// </summary>
    private static List<string>? CacheFilesOnly(string folder)
    {
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget is not null)
            {
                return null;
            }
            var files = new List<string>();
            foreach (var entry in info.EnumerateFileSystemInfos())
            {
                if (entry is not FileInfo file || file.LinkTarget is not null || !IsCacheFile(file))
                {
                    return null;
                }
                files.Add(file.FullName);
            }
            return files;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsCacheFile(FileInfo file)
    {
        var name = file.Name;
        // What is left of a download cut short: the temporary name TryWrite writes through, any content.
        if (AtomicFile.TargetOfTemporaryName(name) is { Length: > 0 } target && IsPlainFileName(target))
        {
            return true;
        }
        // Only whole creatives are written under the file's own name: they start as a picture does.
        if (!IsPlainFileName(name))
        {
            return false;
        }
        Span<byte> head = stackalloc byte[8];
        using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        head = head[..read];
        return CreativeFile.IsPng(head) || CreativeFile.IsJpeg(head) || GifFile.HasSignature(head);
    }

    // Someone else's link in the cache root is never written into or read through.
    private const string LinkedFolderError = "The project's cache folder is a link; it is not used.";

    private static bool IsLinkedFolder(string folder)
    {
        try
        {
            return new DirectoryInfo(folder).LinkTarget is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true; // what cannot be checked is not trusted
        }
    }

    private static bool IsDirectlyInside(string fullPath, string fullFolder) =>
        string.Equals(Path.GetDirectoryName(fullPath), Path.TrimEndingDirectorySeparator(fullFolder), StringComparison.Ordinal);
}
