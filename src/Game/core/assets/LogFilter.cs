using Platform;

namespace Tavik.Extension
{
    /// <summary>Sits in front of the log; production builds keep only errors and exceptions. It never logs itself.</summary>
    public class CustomLogHandler : ILogHandler
    {
        public readonly ILogHandler m_DefaultLogHandler;

        public CustomLogHandler()
        {
            m_DefaultLogHandler = Log.Handler;
            Log.Handler = this;
        }

        [BeforeSceneLoad]
        public static void AutoInit() => _ = new CustomLogHandler();

        public void LogFormat(LogType logType, object? context, string format, params object?[] args)
        {
            if (ApplicationSettings.IsProduction && logType != LogType.Error && logType != LogType.Exception)
            {
                return;
            }

            m_DefaultLogHandler.LogFormat(logType, context, format, args);
        }

        public void LogException(Exception exception, object? context) => m_DefaultLogHandler.LogException(exception, context);
    }

    /// <summary>Shows its object only in development builds.</summary>
    public class ActiveInDevelopOnly : Component
    {
        protected override void OnCreate() => SceneObject.SetActive(!ApplicationSettings.IsProduction);
    }
}

namespace Tavik.Utilities
{
    /// <summary>A button's handler that wipes every stored preference.</summary>
    public class ClearStoredPrefs : Component
    {
        public void Trigger() => Prefs.DeleteAll();
    }
}

namespace Norva.Utilities
{
    /// <summary>Keeps a data asset referenced from a scene.</summary>
    public class ResourceContainer : Component
    {
        public DataAsset? resources;

        public DataAsset? GetResource() => resources;
    }
}
