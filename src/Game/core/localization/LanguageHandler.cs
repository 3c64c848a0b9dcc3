namespace Norva.Base;

/// <summary>Turns a text key (with optional placeholder replacements) into the text to show.</summary>
public interface ILanguageHandler
{
    string Translate(string key, IDictionary<string, string>? dicTranslate);
}

/// <summary>Answers the key itself.</summary>
public sealed class DefaultLanguageHandler : ILanguageHandler
{
    public string Translate(string key, IDictionary<string, string>? dicTranslate) => key ?? string.Empty;
}

/// <summary>The text-translation facade over an installable handler; the language table does not go through it.</summary>
public sealed class LanguageHandler : HandlerManager<LanguageHandler, ILanguageHandler, DefaultLanguageHandler>
{
    public static string Translate(string key, IDictionary<string, string>? dicTranslate = null) =>
        CurrentHandler.Translate(key, dicTranslate) ?? string.Empty;
}
