using Platform;

namespace Norva.Base;

/// <summary>
/// Base of the static service facades whose behaviour comes from a swappable handler. Until a handler is
/// installed every use falls back to the facade's own default handler, with a log line each time.
/// </summary>
public abstract class HandlerManager<TMain, TInterface, TDefault>
    where TMain : HandlerManager<TMain, TInterface, TDefault>, new()
    where TInterface : class
    where TDefault : class, TInterface, new()
{
    private static readonly string MissingHandlerLine =
        "<color=yellow>" + typeof(TMain).FullName + " does not have any handler, using default handler now</color>";

    private static TMain? _instance;
    private static TInterface? _handler;

    // A fresh world stands for a fresh process: a handler of the old one (a save file in another folder, a
    // destroyed component) must not go on serving.
    static HandlerManager() => Runtime.AfterReset += () => _handler = null;

    public static TMain Instance => _instance ??= new TMain();

    /// <summary>Built once, when the facade's class-level state is first set up.</summary>
    public static TDefault DefaultHandler { get; } = new TDefault();

    public static TInterface CurrentHandler
    {
        get
        {
            if (_handler != null)
            {
                return _handler;
            }

            Log.Info(MissingHandlerLine);
            return DefaultHandler;
        }
    }

    /// <summary>Installs <paramref name="handler"/>; null brings the default back.</summary>
    public static void SetHandler(TInterface? handler) => _handler = handler;
}
