using System.Numerics;
using Content.Interface;
using DunVortle;
using DunVortle.Game;
using DunVortle.UI;
using Norva.Utilities;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Content.RunScreens;

/// <summary>
/// The run's screens, added to the "GamePlay" scene by its builder: the heads-up widgets, the ability choice that
/// starts the run, the results with the reward boxes, the loading cover and the popups, and the run's "End" state
/// that drives the results.
/// </summary>
public static class RunScreensBuilder
{
    public const string CanvasName = "RunScreensCanvas";
    public const string OverlayName = "RunOverlayCanvas";
    public const int Order = 5;
    public const int OverlayOrder = 60;

    /// <summary>Adds the screens to the run whose state machine is <paramref name="machine"/> and whose start is <paramref name="start"/>.</summary>
    public static void Build(SceneObject machine, GameStartState start)
    {
        var services = new SceneObject("RunScreenServices");
        services.AddComponent<LocalizationGO>().langFile = LocalizationGO.LoadBuiltInTable();
        services.AddComponent<InterstitialAdsCounter>();
        services.AddComponent<Tavik.AdvancedSystem.FirebaseTracking>();

        GameEndState end = machine.GetComponentInChildren<GameEndState>(includeInactive: true) ?? EndState(machine);

        UIRect canvas = Ui.Canvas(CanvasName, Order);
        RunWidgets.Build(canvas);

        // This choice takes the place of any simpler one the scene had, so only one is ever shown.
        ChooseAbilityUI? earlier = start.chooseAbilityUI;
        start.chooseAbilityUI = AbilityChoice.Build(canvas, start);
        if (earlier != null)
        {
            Objects.DestroyImmediate(earlier.SceneObject);
        }

        end.gameResultsUI = Results.Build(canvas, end);

        LoadingUI loading = Loading(Ui.Canvas(OverlayName, OverlayOrder));
        start.loadingPanel = loading;
        end.loadingPanel = loading;
        Popups.Build();
    }

    private static GameEndState EndState(SceneObject machine)
    {
        var o = new SceneObject(GameStateMachineKeys.END);
        o.Transform.SetParent(machine.Transform, false);
        return o.AddComponent<GameEndState>();
    }

    /// <summary>
    /// The cover over the run while it starts and reloads: it fades in with the emblem growing in the middle, and
    /// fades out and switches itself off when it hides.
    /// </summary>
    private static LoadingUI Loading(UIRect canvas)
    {
        UIRect root = Ui.Stretch(canvas, "LoadingUI");
        CanvasGroup group = root.SceneObject.AddComponent<CanvasGroup>();
        Ui.Image(root, null, Palette.Backdrop, catchesTouches: true);
        UIRect emblem = Ui.Rect(root, "Emblem", Anchor.Centre, new Vector2(0f, 80f), Vector2.Zero);
        Ui.Image(emblem, UiSprites.Emblem, Color.White);
        Ui.Localized(root, "Label", "key_loading", "Loading...", TextSize.Body, Palette.TextMuted, Anchor.Centre, new Vector2(0f, -260f), new Vector2(800f, 80f));

        LoadingUI loading = root.SceneObject.AddComponent<LoadingUI>();
        loading.mask = emblem;
        SceneObject rootObject = root.SceneObject;
        loading.showEvent.AddPersistent(() =>
        {
            group.Alpha = 0f;
            group.FadeTo(1f, 0.3f);
            emblem.SizeDeltaTo(new Vector2(360f, 360f), 0.4f).SetEase(Ease.OutBack);
        });
        loading.hideEvent.AddPersistent(() =>
        {
            group.Alpha = 1f;
            group.FadeTo(0f, 0.5f).OnComplete(() => rootObject.SetActive(false));
        });
        return loading;
    }
}
