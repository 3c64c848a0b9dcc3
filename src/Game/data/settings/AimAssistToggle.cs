using Norva.UI.Common;
using Platform;

namespace DunVortle.Settings;

/// <summary>The settings panel's aim-assist switch: it shows and writes the stored preference itself.</summary>
public class AimAssistToggle : ToggleButton
{
    protected override void OnEnable()
    {
        currentState = Prefs.GetInt(GameSettings.AimAssistKey, 1) == 1;
        base.OnEnable();
    }

    protected override void OnInteract()
    {
        onInteract?.Invoke();
        currentState = !currentState;
        Prefs.SetInt(GameSettings.AimAssistKey, currentState ? 1 : 0);
        GameSettings.RaiseAimAssistChanged(currentState);
        UpdateState(currentState);
    }
}
