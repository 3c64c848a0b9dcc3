using System.Globalization;
using Platform;
using Platform.UI;

namespace Tavik.Notification;

/// <summary>One badge: shows its dot while the count at its path is above 0, and the count when it has a label.</summary>
public class RedDotItem : Component
{
    /// <summary>The path below the root.</summary>
    public string nodePath = "";

    /// <summary>Shown while the count is above 0.</summary>
    public SceneObject? dotObj;

    /// <summary>The count in plain digits; optional.</summary>
    public RichText? dotCountText;

    /// <summary>Raised with the node on every count notice.</summary>
    public SceneEvent<RedDotNode> onTrigger = new();

    private RedDotSystem.OnRdCountChange? handler;

    private string FullPath => "Root/" + nodePath;

    public void SetValue(int value) => RedDotNotification.System.Set(FullPath, value);

    protected override void Start()
    {
        handler ??= OnCountChange;
        RedDotNotification.System.AddRedDotCallback(FullPath, handler);
        Show(RedDotNotification.System.GetRedDotCount(FullPath));
    }

    protected override void OnDestroy()
    {
        if (handler != null && RedDotNotification.IsBuilt)
        {
            RedDotNotification.System.RemoveRedDotCallback(FullPath, handler);
        }
    }

    private void OnCountChange(RedDotNode node)
    {
        Show(node.rdCount);
        onTrigger.Invoke(node);
    }

    private void Show(int count)
    {
        dotObj?.SetActive(count > 0);
        if (dotCountText != null)
        {
            dotCountText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
