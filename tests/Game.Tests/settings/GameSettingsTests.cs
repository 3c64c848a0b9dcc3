using DunVortle.Settings;
using Platform;

namespace Game.Tests.Settings;

public class GameSettingsTests : DataWorld
{
    [Fact]
    public void Aim_assist_is_on_until_switched_off_and_the_choice_survives_a_restart()
    {
        Assert.True(GameSettings.GetAimAssist());
        var heard = new List<bool>();
        GameSettings.OnUpdateAimAssistSettings += heard.Add;

        GameSettings.SetAimAssist(false);

        Assert.False(GameSettings.GetAimAssist());
        Assert.Equal(0, Prefs.GetInt("aim_assist", -1));
        Assert.Equal(new[] { false }, heard);

        Prefs.Flush();
        Prefs.Reload();
        Assert.False(GameSettings.GetAimAssist());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_a_stored_1_means_on(int stored, bool on)
    {
        Prefs.SetInt("aim_assist", stored);

        Assert.Equal(on, GameSettings.GetAimAssist());
    }
}
