/*
 * Builds two of the lobby's windows, the settings and the abilities, out of nested rectangles,
 * pictures and components. Each Build method makes a panel on the given canvas, hangs the working
 * components on it and returns the handle its caller opens it by: the SettingGUI for the settings,
 * the panel's root for the abilities. The private helpers only lay out and wire; what happens on a
 * press later runs through the components and handlers attached here. Neither class keeps state of
 * its own, so a second call makes a second window.
 */
using System.Numerics;
using Content.Interface;
using DunVortle.Ability.UI;
using DunVortle.Settings;
using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;
using Tavik.UI;

namespace Content.Menus;

/// <summary>
/// The settings window: switches for music, sound, vibration and aim assist, the language with its arrows, the
/// clearing of the saved game behind a confirmation, and the version.
/// </summary>
public static class LobbySettings
{
    /// <summary>
    /// Row adds a gap of 14 to this height, so the settings rows repeat every 164 units.
    /// </summary>
    public const float RowHeight = 150f;

    public static SettingGUI Build(UIRect canvas)
    {
        PanelParts panel = Ui.Panel(canvas, "SettingsPanel", "key_settings", "Settings", new Vector2(960f, 1440f));
        SettingGUI gui = panel.Root.AddComponent<SettingGUI>();
        UIRect body = panel.Body;

        // Music and sound share one component type; the state set on the returned switch is what
        // ties each row to its own kind of sound. The row number decides the vertical place, so
        // two rows must not share one.
        Switch<SoundToggleButton>(body, 0, UiSprites.Music, "key_music", "Music").state = SoundState.BGM;
        Switch<SoundToggleButton>(body, 1, UiSprites.Sound, "key_sound", "Sound").state = SoundState.Effect;
        Switch<VibrateToggleButton>(body, 2, UiSprites.Vibrate, "key_vibration", "Vibration");
        Switch<AimAssistToggle>(body, 3, UiSprites.Aim, "key_aim_assist", "Aim assist");
        Language(body, 4);

        ButtonParts clear = Ui.Button(body, "ClearData", Palette.Danger, Anchor.Bottom, new Vector2(0f, 110f), new Vector2(640f, 140f), "key_clear_data", "Delete progress", UiSprites.Trash, textSize: TextSize.Small);
        ClearSaveData clearing = clear.SceneObject.AddComponent<ClearSaveData>();
        clear.Click.onInteract.AddPersistent(clearing.Trigger);
        LoadScene reload = clear.SceneObject.AddComponent<LoadScene>();
        reload.sceneName = LobbySceneBuilder.Name;
        // The reload hangs on onClear and not on the click, so pressing the button does not by
        // itself reload the lobby. The scene name comes from the builder's constant, which keeps
        // the two in step if it is renamed.
        clearing.onClear.AddPersistent(reload.LoadVantorScene);

        Text version = Ui.Label(body, "Version", "", TextSize.Tiny, Palette.TextMuted, Anchor.Bottom, new Vector2(0f, 20f), new Vector2(600f, 60f), bold: false);
        version.SceneObject.AddComponent<VersionText>();
        return gui;
    }

    /// <summary>A row with its glyph and name, and at the right a switch that slides its knob and lights when on.</summary>
    private static T Switch<T>(UIRect body, int row, Sprite icon, string key, string fallback)
        where T : ToggleButton, new()
    {
        UIRect line = Row(body, row, icon, key, fallback);
        UIRect track = Ui.Rect(line, "Switch", Anchor.Right, new Vector2(-20f, 0f), new Vector2(180f, 92f));
        // With the pivot on the right edge, the offset of -20 is the gap between the track and the
        // row's end, whatever the track's width.
        track.Pivot = new Vector2(1f, 0.5f);
        Image trackImage = Ui.Image(track, UiSprites.Pill, Palette.Neutral, catchesTouches: true);
        // The knob starts at -44, the off place, to agree with the track's neutral colour. Its
        // half width is 38, so at either end it reaches 82 of the track's half width of 90 and
        // leaves 8 units, the same as above and below it.
        Image knob = Ui.Picture(track, "Knob", UiSprites.Disc, Color.White, Anchor.Centre, new Vector2(-44f, 0f), new Vector2(76f, 76f));
        T toggle = track.SceneObject.AddComponent<T>();
        toggle.interactSound = Audio.GameSounds.Click;
        toggle.updateColor = true;
        toggle.colorsUpdate = new ColorUpdate?[] { new() { target = trackImage, activeColor = Palette.Success, inActiveColor = Palette.Neutral } };
        UIRect knobRect = knob.RectTransform;
        // The colour list above only recolours the track; the knob moves through this handler, to
        // 44 for on and -44 for off.
        toggle.onStateChange.AddPersistent(on => knobRect.AnchoredPosition = new Vector2(on ? 44f : -44f, 0f));
        return toggle;
    }

    // The current language's own name between arrows that step through the table's languages.
    private static void Language(UIRect body, int row)
    {
        UIRect line = Row(body, row, UiSprites.Globe, "key_language", "Language");
        UIRect chooser = Ui.Rect(line, "Chooser", Anchor.Right, new Vector2(-20f, 0f), new Vector2(420f, 100f));
        chooser.Pivot = new Vector2(1f, 0.5f);
        Arrow(chooser, LanguageChanger.ChangeType.Decrease, UiSprites.ArrowLeft, Anchor.Left, Vector2.Zero);
        Arrow(chooser, LanguageChanger.ChangeType.Increase, UiSprites.ArrowRight, Anchor.Right, Vector2.Zero);
        // The name is itself an entry of the language table, so it changes with the language. Its
        // width is the chooser's 420 less 200, which leaves 220 between two arrows of 96 each.
        Ui.Localized(chooser, "Name", "key_language_name", "English", TextSize.Small, Palette.Gold, Anchor.Fill, Vector2.Zero, new Vector2(-200f, 0f));
    }

    private static void Arrow(UIRect chooser, LanguageChanger.ChangeType type, Sprite icon, Anchor anchor, Vector2 position)
    {
        UIRect r = Ui.Rect(chooser, type.ToString(), anchor, position, new Vector2(96f, 96f));
        // The disc takes the touches for the object that carries the LanguageChanger, so no click
        // handler is wired here; the type alone decides the direction of the step.
        Ui.Image(r, UiSprites.Disc, Palette.Secondary, catchesTouches: true);
        Ui.Picture(r, "Glyph", icon, Color.White, Anchor.Centre, Vector2.Zero, new Vector2(56f, 56f));
        LanguageChanger changer = r.SceneObject.AddComponent<LanguageChanger>();
        changer.type = type;
        changer.interactSound = Audio.GameSounds.Click;
    }

    private static UIRect Row(UIRect body, int row, Sprite icon, string key, string fallback)
    {
        // Row 0 lies 20 below the body's top, row 1 at 184 and row 4 at 676. The width of 0 is a
        // difference from the body's width, so the row spans the body.
        UIRect line = Ui.Rect(body, "Row" + row, Anchor.TopBand, new Vector2(0f, -20f - (row * (RowHeight + 14f))), new Vector2(0f, RowHeight));
        Ui.Image(line, UiSprites.Panel, Palette.Cell);
        Ui.Picture(line, "Icon", icon, Palette.TextMuted, Anchor.Left, new Vector2(30f, 0f), new Vector2(80f, 80f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        Ui.Localized(line, "Name", key, fallback, TextSize.Body, Palette.Text, Anchor.Left, new Vector2(140f, 0f), new Vector2(360f, 80f), TextAnchor.MiddleLeft).RectTransform.Pivot = new Vector2(0f, 0.5f);
        return line;
    }
}

/// <summary>The abilities window: every ability a run may offer, with its sign, its name and what it does.</summary>
public static class LobbyAbilities
{
    public static SceneObject Build(UIRect canvas, AbilityUIPool pool)
    {
        PanelParts panel = Ui.Panel(canvas, "AbilitiesPanel", "key_abilities", "Abilities", new Vector2(1020f, 1460f));
        UIRect view = Ui.Stretch(panel.Body, "List");
        Ui.Image(view, UiSprites.Panel, Palette.CellDark, catchesTouches: true);
        // The mask cuts off rows that scroll beyond the view's edges.
        view.SceneObject.AddComponent<RectMask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = UIRect.Create("Content", view.Transform);

        AbilityList list = view.SceneObject.AddComponent<AbilityList>();
        list.items = pool;
        // The pattern row hangs on the view and not on the scrolled content, so it takes no place
        // among the listed rows.
        list.Parameters.ItemPrefab = Row(view);
        // This must equal the height given in Row, or the list would reckon places that do not fit
        // its rows.
        list.Parameters.DefaultItemSize = 250f;
        list.Parameters.Spacing = 20f;
        list.Parameters.ContentPadding = new RectOffset(20, 20, 20, 20);
        return panel.Root;
    }

    private static SceneObject Row(UIRect view)
    {
        // The 40 units taken off the width match the list's padding of 20 at the left and 20 at
        // the right.
        UIRect r = Ui.Rect(view, "AbilityRow", Anchor.TopBand, Vector2.Zero, new Vector2(-40f, 250f));
        Ui.Image(r, UiSprites.Panel, Palette.Cell);
        AbilityUIItem item = r.SceneObject.AddComponent<AbilityUIItem>();
        item.iconImage = Ui.Picture(r, "Icon", UiSprites.Bolt, Color.White, Anchor.Left, new Vector2(30f, 0f), new Vector2(170f, 170f));
        item.iconImage.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The icon ends at 200, so the texts start at 230. Going down, the name takes 22 to 82,
        // the short text 84 to 140 and the description 142 to 232, all within the row's 250.
        item.nameText = Ui.Rich(r, "Name", "", TextSize.Body, Palette.Gold, Anchor.TopLeft, new Vector2(230f, -22f), new Vector2(680f, 60f), TextAnchor.MiddleLeft);
        item.nameText.RectTransform.Pivot = new Vector2(0f, 1f);
        item.shortDescText = Ui.Rich(r, "Short", "", TextSize.Small, Palette.Text, Anchor.TopLeft, new Vector2(230f, -84f), new Vector2(680f, 56f), TextAnchor.MiddleLeft);
        item.shortDescText.RectTransform.Pivot = new Vector2(0f, 1f);
        item.descText = Ui.Rich(r, "Description", "", TextSize.Tiny, Palette.TextMuted, Anchor.TopLeft, new Vector2(230f, -142f), new Vector2(680f, 90f), TextAnchor.UpperLeft, bold: false);
        item.descText.RectTransform.Pivot = new Vector2(0f, 1f);
        // The row serves only as a pattern, so it is switched off to stay out of sight.
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    }
}
