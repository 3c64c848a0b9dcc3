using Platform;

namespace Norva.Utilities;

/// <summary>Turns multi-touch input on or off while it is enabled; off once disabled.</summary>
public class MultiTouchSetter : Component
{
    public bool multiTouchSupport;

    protected override void OnCreate() => Input.MultiTouchEnabled = multiTouchSupport;

    protected override void OnDisable() => Input.MultiTouchEnabled = false;
}
