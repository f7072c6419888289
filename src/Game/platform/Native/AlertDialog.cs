namespace OrvoWorks.Platform.Native;

/// <summary>How an alert lays out its buttons.</summary>
public enum AlertDialogStyle
{
    /// <summary>A centred alert with its buttons side by side.</summary>
    Default,

    /// <summary>A centred alert with its buttons stacked, for longer choices.</summary>
    ActionSheet,
}

/// <summary>One button of an alert: its label, what it does, and whether it is the cancel button.</summary>
public sealed record AlertButton(string Label, Action? Callback, bool IsCancel);

/// <summary>
/// An alert dialogue to show: a title, a message and its buttons (at most one of them the cancel
/// button). Enter presses the first button that is not the cancel button (the cancel button when
/// there is no other); Escape presses the cancel button (or the only button).
/// </summary>
public sealed class AlertDialog
{
    private readonly List<AlertButton> _buttons = new();

    public AlertDialog(string title, string message, AlertDialogStyle style = AlertDialogStyle.Default)
    {
        Title = title ?? string.Empty;
        Message = message ?? string.Empty;
        Style = style;
    }

    public string Title { get; }

    public string Message { get; }

    public AlertDialogStyle Style { get; }

    /// <summary>The buttons in the order they were added.</summary>
    public IReadOnlyList<AlertButton> Buttons => _buttons;

    public AlertButton? CancelButton => _buttons.Find(b => b.IsCancel);

    /// <summary>The button Enter presses.</summary>
    public AlertButton? DefaultButton => _buttons.Find(b => !b.IsCancel) ?? CancelButton;

    /// <summary>The button Escape presses, if any.</summary>
    public AlertButton? EscapeButton => CancelButton ?? (_buttons.Count == 1 ? _buttons[0] : null);

    public AlertDialog AddButton(string label, Action? callback = null)
    {
        _buttons.Add(new AlertButton(label, callback, IsCancel: false));
        return this;
    }

    /// <summary>Add the cancel button; a second one replaces the first.</summary>
    public AlertDialog AddCancelButton(string label, Action? callback = null)
    {
        _buttons.RemoveAll(b => b.IsCancel);
        _buttons.Add(new AlertButton(label, callback, IsCancel: true));
        return this;
    }

    /// <summary>Show it through the kit in use.</summary>
    public void Show() => NativeServices.Instance.ShowAlert(this);
}
