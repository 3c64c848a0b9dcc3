using Platform;

namespace Tavik.Notification;

/// <summary>Sets one badge count from a scene event, typically back to 0 when its screen is opened.</summary>
public class RedDotNodeSetter : Component
{
    /// <summary>The path below the root.</summary>
    public string nodePath = "";

    public void SetValue(int value) => RedDotNotification.System.Set("Root/" + nodePath, value);
}
