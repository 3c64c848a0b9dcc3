/*
 * Guards the translations in two ways. One test gathers the text keys of three scenes through
 * KeysOf, adds those named in CodeKeys and looks each up in every language of the table. The other
 * switches the language in the settings and watches a caption follow. A new component type that
 * carries a key is covered only once KeysOf reads it.
 */
using Content.Menus;
using DunVortle.Ability.UI;
using DunVortle.UI;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Tavik.AdvancedSystem;

namespace Content.Tests.Interface;

public sealed class TextKeyTests : InterfaceWorld
{
    // The keys the game's own code looks up, whatever the scenes hold.
    private static readonly string[] CodeKeys =
    {
        MissionUI.NewMissionKey,
        MissionItemDisplay.CompleteKey,
        LobbyAdsRewardResolver.CountKey,
        LobbyAdsRewardResolver.MoreAdsKey,
        ClearSaveData.ConfirmKey,
        RewardAdsTrigger.ErrorKey,
    };

    [Fact]
    public void Every_text_key_of_the_scenes_and_of_the_code_has_a_text_in_every_language_of_the_table()
    {
        // A set, because the same key can turn up in several scenes; ordinal order keeps the
        // failure message the same under any system culture.
        var keys = new SortedSet<string>(CodeKeys, StringComparer.Ordinal);
        foreach (string scene in new[] { IntroSceneBuilder.Name, LobbySceneBuilder.Name, "GamePlay" })
        {
            Load(scene);
            KeysOf(keys);
        }

        string[] languages = Localization.GetLanguageList();
        Assert.True(languages.Length >= 2, "The table has " + languages.Length + " language(s)");
        Assert.Contains("en", languages);
        // Gaps are collected first and reported together as language:key, so one run names them
        // all.
        var missing = new List<string>();
        foreach (string key in keys)
        {
            foreach (string language in languages)
            {
                if (Localization.GetContentOfKey(language, key, true).Length == 0)
                {
                    missing.Add(language + ":" + key);
                }
            }
        }

        Assert.True(missing.Count == 0, "Missing texts: " + string.Join(", ", missing));
        // Keeps the check above from passing on nothing: if KeysOf found no components, only the
        // few CodeKeys would be left.
        Assert.True(keys.Count > 60, "Only " + keys.Count + " keys were found in the scenes");
        Assert.Equal("", Problems());
    }

    [Fact]
    public void The_language_arrows_of_the_settings_turn_the_lobby_into_the_other_language_and_back()
    {
        Prefs.SetInt(StoryBoard.SeenPref, 1);
        Load(LobbySceneBuilder.Name);
        Tap(Named("SettingsButton"));
        // The caption is held across both switches, so its text has to change in place, without
        // the scene being loaded again.
        Platform.UI.Text play = Named("PlayButton").Transform.Find("Caption")!.SceneObject.GetComponent<Platform.UI.Text>()!;
        Assert.Equal("PLAY", play.Text);

        Tap(Named("Increase"));
        Assert.Equal("es", Localization.GetCurrentLanguage());
        // The choice must also reach Prefs, not just the running game.
        Assert.Equal("es", Prefs.GetString(Localization.languagePref, ""));
        Assert.Equal("JUGAR", play.Text);
        Assert.Equal("Español", Named("Chooser").Transform.Find("Name")!.SceneObject.GetComponent<Platform.UI.Text>()!.Text);

        Tap(Named("Decrease"));
        Assert.Equal("PLAY", play.Text);
        Assert.Equal("", Problems());
    }

    private static void KeysOf(ISet<string> keys)
    {
        var localized = new List<LocalizationComponent>();
        // Inactive objects are included because windows and popups that are closed hold keys too.
        Objects.FindAll(localized, includeInactive: true);
        foreach (LocalizationComponent c in localized)
        {
            keys.Add(c.GetKey());
        }

        var one = new List<OneButtonPopup>();
        Objects.FindAll(one, includeInactive: true);
        foreach (OneButtonPopup popup in one)
        {
            // Popup buttons keep their key in a field of their own, so the search for localization
            // components alone would not cover it.
            keys.Add(popup.confirmButton.fallbackTranslateKey);
        }

        var two = new List<TwoButtonPopup>();
        Objects.FindAll(two, includeInactive: true);
        foreach (TwoButtonPopup popup in two)
        {
            keys.Add(popup.confirmButton.fallbackTranslateKey);
            keys.Add(popup.cancelButton.fallbackTranslateKey);
        }

        var lists = new List<AbilityList>();
        Objects.FindAll(lists, includeInactive: true);
        foreach (AbilityList list in lists)
        {
            // Abilities are read from the list's definitions, which reaches their texts even when
            // no entry is on screen.
            foreach (AbilityUIDefinition entry in list.items!.Abilities)
            {
                keys.Add(entry.nameKey);
                keys.Add(entry.shortDescription);
                keys.Add(entry.description);
            }
        }
    }
}
