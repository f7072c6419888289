namespace OrvoWorks.Platform.Native;

/// <summary>How a share ended.</summary>
public enum ShareSheetResultCode
{
    Done,
    Cancelled,
    Failed,
}

/// <summary>What to share: a text and, optionally, a link after it.</summary>
public sealed record ShareSheet(string Text, string? Url = null)
{
    /// <summary>The text as it is handed on: the text, then the link on a line of its own.</summary>
    public string Composed => string.IsNullOrWhiteSpace(Url) ? Text : Text + "\n" + Url;
}
