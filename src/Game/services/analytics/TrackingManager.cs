using Norva.Base;

namespace Tavik.AdvancedSystem;

/// <summary>An analytics back end: one event name, with one typed parameter, a map of text parameters, or none.</summary>
public interface ITrackingHandler
{
    void Init();

    void Log(string message, string key, string param);

    void Log(string message, string key, int param);

    void Log(string message, string key, double param);

    void Log(string message, string key, long param);

    void Log(string message, IDictionary<string, string> param);

    void Log(string message);
}

/// <summary>Used until an analytics back end is installed: drops every event.</summary>
public sealed class DefaultTrackingHandler : ITrackingHandler
{
    public void Init()
    {
    }

    public void Log(string message, string key, string param)
    {
    }

    public void Log(string message, string key, int param)
    {
    }

    public void Log(string message, string key, double param)
    {
    }

    public void Log(string message, string key, long param)
    {
    }

    public void Log(string message, IDictionary<string, string> param)
    {
    }

    public void Log(string message)
    {
    }
}

/// <summary>The game's one analytics front: every call goes unchanged to the installed handler.</summary>
public sealed class TrackingManager : HandlerManager<TrackingManager, ITrackingHandler, DefaultTrackingHandler>
{
    /// <summary>Nothing to set up; the handler's own set-up is its owner's business.</summary>
    public static void Init()
    {
    }

    public static void Log(string message, string key, string param) => CurrentHandler.Log(message, key, param);

    public static void Log(string message, string key, int param) => CurrentHandler.Log(message, key, param);

    public static void Log(string message, string key, double param) => CurrentHandler.Log(message, key, param);

    public static void Log(string message, string key, long param) => CurrentHandler.Log(message, key, param);

    public static void Log(string message, IDictionary<string, string> param) => CurrentHandler.Log(message, param);

    public static void Log(string message) => CurrentHandler.Log(message);
}
