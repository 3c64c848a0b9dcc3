/*
 * Checks that the smoke scene shows its long list and its popup together, in the top part of the
 * window, without logging an error.
 */
using System.Numerics;
using Content.Fixtures;
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Content.Tests;

public sealed class SmokePopupTests : ContentTestBase
{
    private static Rect ScreenRect(string name)
    {
        UIRect r = Objects.FindByName(name)!.GetComponent<UIRect>()!;
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void The_smoke_scene_shows_a_popup_over_a_thousand_row_list_in_the_sky()
    {
        Screen.SetSize(540, 960);
        // Installed before the load, so that errors raised while the scene starts are counted too.
        using var log = LogCapture.Install();
        Scenes.Load(SmokeScene.Name);
        Runtime.Frames(3);

        SmokeRowList list = Objects.FindFirst<SmokeRowList>()!;
        Assert.Equal(SmokePopup.RowCount, list.Data!.Count);
        // At most 12 row views may exist however many rows the data has, which shows that the list
        // creates views only for the rows near its window.
        Assert.InRange(list.VisibleItemsCount, 1, 12);
        Assert.Equal(SmokePopup.FirstShownRow - 1, list.GetItemViewsHolder(0).ItemIndex);

        OneButtonPopup popup = Objects.FindFirst<OneButtonPopup>()!;
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal("OK", popup.confirmButton.label.Vantor_Text!.Text);
        Assert.NotNull(PopupManager.Instance!.Current);

        // Both stay in the upper part of the window, where only sky is drawn; y grows upwards.
        Assert.True(ScreenRect("Row list").YMin > 600f);
        Assert.True(ScreenRect("Popup window").YMin > 600f);
        Assert.Equal(0, log.Count(LogType.Error) + log.Count(LogType.Exception));
    }
}
