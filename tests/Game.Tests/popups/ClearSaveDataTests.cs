/*
 * Checks that the button component clears saved data only after the player confirms in the
 * two-button popup. Trigger queues the popup, OnConfirm leads to the save handler's clear, and the
 * store's event comes before the scene's own onClear. The constructor installs a recording handler
 * first and then sends both events to one list, so their order can be compared.
 */
using Norva.UI.Common;
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Popups;

public sealed class ClearSaveDataTests : GameTest
{
    private readonly RecordingSaveHandler handler = new();
    private readonly List<string> order = new();
    private readonly PopupScene scene;
    private readonly ClearSaveData clear;

    public ClearSaveDataTests()
    {
        SaveLoadManager.SetHandler(handler);
        scene = new PopupScene();
        // The file holds a backslash and an n, not a line break; the localized label turns them
        // into one.
        Localization.SetLanguageFile(new TextAsset("lang", "key,en\nkey_clear_data_confirm,Clear all?\\nThis cannot be undone.\n"));
        clear = new SceneObject("ClearButton").AddComponent<ClearSaveData>();
        SaveLoadManager.onClearData += () => order.Add("store");
        clear.onClear.AddListener(() => order.Add("scene"));
    }

    [Fact]
    public void Confirming_clears_the_store_and_then_tells_the_scene()
    {
        clear.Trigger();

        Assert.True(scene.Two.SceneObject.ActiveSelf);
        Assert.Equal("Clear all?\nThis cannot be undone.", scene.Two.contentLabel!.Text);
        Assert.Empty(order);

        scene.Two.OnConfirm();

        Assert.Equal(new[] { "clear" }, handler.Calls);
        Assert.Equal(new[] { "store", "scene" }, order);
    }

    [Fact]
    public void Cancelling_or_closing_the_popup_clears_nothing()
    {
        clear.Trigger();
        scene.Two.OnCancel();
        // Thirty frames of 1/16 s are 1.875 s, enough for the cancelled popup to leave the queue
        // before the next Trigger.
        Runtime.Frames(30, 1f / 16f);

        clear.Trigger();
        scene.Two.Hide();
        Runtime.Frames(30, 1f / 16f);

        Assert.DoesNotContain("clear", handler.Calls);
        Assert.Empty(order);
        Assert.Null(scene.Service.Current);
    }
}
