namespace Platform;

/// <summary>
/// The system clipboard. Headless it is a plain text slot; a host that owns a real clipboard listens to
/// <see cref="Changed"/> and hands pasted text back through <see cref="Text"/>.
/// </summary>
public static class Clipboard
{
    private static string text = string.Empty;

    /// <summary>Raised with the new text whenever the game copies something.</summary>
    public static event Action<string>? Changed;

    public static string Text
    {
        get => text;
        set
        {
            text = value ?? string.Empty;
            Changed?.Invoke(text);
        }
    }
}
