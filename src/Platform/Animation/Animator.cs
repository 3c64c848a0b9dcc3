namespace Platform.Animation;

public sealed class Animator : Component
{
    internal static int EnabledVersion;

    protected internal override void OnEnable() => EnabledVersion++;

    protected internal override void OnDisable() => EnabledVersion++;
}
