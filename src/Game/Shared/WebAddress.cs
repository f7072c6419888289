namespace OrvoWorks.Shared;

/// <summary>How every request address is made from a service root and a path below it.</summary>
public static class WebAddress
{
    /// <summary>
    /// The root followed by the relative path, with exactly one slash between them: a root
    /// given without its trailing slash (as a hand-set address often is) must not run into the
    /// path ("…:5080stg/…"), and one with it must not gain a second. An empty root leaves the
    /// path as it is.
    /// </summary>
    public static string Join(string? root, string? relativePath)
    {
        var path = relativePath ?? "";
        if (path.StartsWith('/'))
        {
            path = path[1..];
        }
        if (string.IsNullOrEmpty(root))
        {
            return path;
        }
        return root.EndsWith('/') ? root + path : root + "/" + path;
    }
}
