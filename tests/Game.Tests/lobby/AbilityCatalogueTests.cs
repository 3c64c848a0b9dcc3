/*
 * Checks how abilities are presented in a scrolling catalogue and in a detail panel. The
 * constructor loads a small language table, and Catalogue builds a list with a wired row template
 * over a given pool, then steps frames until rows exist. Catalogue rows treat their strings as
 * keys into the table, whereas the panel is given an ability whose texts appear exactly as
 * written. The language is static state, so a test that switches it affects any text read
 * afterwards.
 */
using System.Numerics;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Lobby;

public sealed class AbilityCatalogueTests : GameTest
{
    /// <summary>
    /// One line per key and one column per language. The doubled backslash puts a literal backslash
    /// and n in a cell, because a real line break would end the record; the lookup turns it into a
    /// line break.
    /// </summary>
    private const string Table = "key,en,fr\nammo,Endless ammo,Munitions sans fin\nammo_short,No reload,Sans recharge\nammo_long,Shoot on\\nand on,Tirez\\nsans fin\n";

    public AbilityCatalogueTests()
    {
        Screen.SetSize(1080, 1920);
        Localization.SetLanguageFile(new TextAsset("lang", Table));
    }

    private static AbilityList Catalogue(AbilityUIPool pool)
    {
        SceneObject canvas = CanvasRoot();
        UIRect view = ScrollView(canvas, new Vector2(400f, 400f), out _);
        UIRect row = UIRect.Create("Row", canvas.Transform);
        row.SizeDelta = new Vector2(400f, 100f);
        // The template's own fields are wired here, and rows made from it must point to their own
        // children. The test checks this by reading them through a holder.
        AbilityUIItem item = row.SceneObject.AddComponent<AbilityUIItem>();
        item.iconImage = UIRect.Create("Icon", row.Transform).SceneObject.AddComponent<Image>();
        item.nameText = UIRect.Create("Name", row.Transform).SceneObject.AddComponent<RichText>();
        item.shortDescText = UIRect.Create("Short", row.Transform).SceneObject.AddComponent<RichText>();
        item.descText = UIRect.Create("Long", row.Transform).SceneObject.AddComponent<RichText>();
        AbilityList list = view.SceneObject.AddComponent<AbilityList>();
        list.Parameters.ItemPrefab = row.SceneObject;
        // The pool is assigned before the view is activated, because the list fills itself from it
        // without a SetItems call.
        list.items = pool;
        // The template sits on the same canvas, so it is switched off to keep it from showing as
        // an extra row.
        row.SceneObject.SetActive(false);
        view.SceneObject.SetActive(true);
        Runtime.Frames(2, 1f / 60f);
        return list;
    }

    [Fact]
    public void The_catalogue_lists_every_entry_with_its_icon_and_texts_in_the_current_language()
    {
        Sprite icon = Sprite.Create(new Texture2D(2, 2), name: "ammo");
        var pool = new AbilityUIPool { Name = "AbilityUIPool" };
        pool.definition = new[]
        {
            new AbilityUIDefinition { icon = icon, nameKey = "ammo", shortDescription = "ammo_short", description = "ammo_long" },
            new AbilityUIDefinition { nameKey = "unknown" },
        };

        AbilityList list = Catalogue(pool);

        Assert.Equal(2, list.Data!.Count);
        AbilityUIItem first = list.GetItemViewsHolder(0).Root.SceneObject.GetComponent<AbilityUIItem>()!;
        Assert.Same(icon, first.iconImage!.Sprite);
        Assert.Equal("Endless ammo", first.nameText!.Text);
        Assert.Equal("No reload", first.shortDescText!.Text);
        // The expected text has a real line break where the table holds the two characters
        // backslash and n.
        Assert.Equal("Shoot on\nand on", first.descText!.Text);

        Localization.SetLanguage("fr");
        // The row is bound again by hand, since texts are looked up during UpdateView; the test
        // makes no claim that visible rows follow a language change by themselves.
        first.UpdateView(0, pool.Abilities[0]);
        Assert.Equal("Munitions sans fin", first.nameText.Text);
    }

    [Fact]
    public void The_detail_panel_shows_an_abilitys_name_description_and_picture_and_opens()
    {
        UIRect root = UIRect.Create("Detail");
        // Starting inactive shows that Show itself opens the panel.
        root.SceneObject.SetActive(false);
        AbilityUIDetail detail = root.SceneObject.AddComponent<AbilityUIDetail>();
        detail.nameText = UIRect.Create("Name", root.Transform).SceneObject.AddComponent<Text>();
        detail.descriptionText = UIRect.Create("Description", root.Transform).SceneObject.AddComponent<Text>();
        detail.iconImage = UIRect.Create("Icon", root.Transform).SceneObject.AddComponent<Image>();
        // These texts are not keys in the table, so they can only reach the labels unchanged from
        // the ability.
        var ability = new InstantReload { Name = "InstantReload", abilityName = "Quick hands", description = "Reloads at once", displayImage = Sprite.Create(new Texture2D(2, 2)) };

        detail.Show(ability);

        Assert.True(root.SceneObject.ActiveSelf);
        Assert.Equal("Quick hands", detail.nameText.Text);
        Assert.Equal("Reloads at once", detail.descriptionText.Text);
        Assert.Same(ability.displayImage, detail.iconImage.Sprite);
    }
}
