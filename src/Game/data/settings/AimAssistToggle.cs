using Norva.UI.Common;

namespace DunVortle.Settings;

/// <summary>The settings panel's aim-assist switch: it shows the stored switch and flips it.</summary>
public class AimAssistToggle : ToggleButton
{
    protected override void OnEnable()
    {
        currentState = GameSettings.GetAimAssist();
        base.OnEnable();
    }

    protected override void OnInteract()
    {
        onInteract?.Invoke();
        currentState = !currentState;
        GameSettings.SetAimAssist(currentState);
        UpdateState(currentState);
    }
}
