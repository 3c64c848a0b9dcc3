using Platform;
using Platform.Tweening;
using Platform.UI;
using Timer = Tavik.TimerSystem.Timer;

namespace Norva.Utilities
{
    /// <summary>Turns the screen to the scene's orientation when the scene starts, before anything else runs.</summary>
    [StartOrder(-9999)]
    public class DeviceOrientationStarter : Component
    {
        public ScreenOrientation targetOrientation = ScreenOrientation.Portrait;

        protected override void OnCreate()
        {
            if (Screen.Orientation != targetOrientation)
            {
                DeviceOrientationWatcher.Rotate(targetOrientation);
            }
        }
    }

    /// <summary>
    /// Turns the screen behind a covering fade layer: cover at once, turn at 0.25 s and fade out from 0.5 s, in
    /// real time. Kept across scene loads; without a fade layer it only turns.
    /// </summary>
    public class DeviceOrientationWatcher : Singleton<DeviceOrientationWatcher>
    {
        public const float TurnDelay = 0.25f;
        public const float FadeDelay = 0.5f;
        public const float FadeDuration = 1f;

        public CanvasGroup? fadeLayer;
        public Timer? timer;

        private Tween? fade;
        private Action? startFade;
        private Action? hideLayer;

        public static void Rotate(ScreenOrientation orientation)
        {
            DeviceOrientationWatcher watcher = Instance;

            // A turn still pending goes with the old timer; a fade still running would uncover the new turn.
            watcher.timer = new Timer();
            watcher.fade?.Kill(false);
            watcher.fade = null;
            ActiveFadeImage();
            watcher.timer.After(TurnDelay, () => Screen.Orientation = orientation);
            watcher.timer.After(FadeDelay, watcher.startFade ??= StartFade);
        }

        public static void ActiveFadeImage()
        {
            CanvasGroup? layer = Instance.fadeLayer;
            if (layer.IsAlive())
            {
                layer!.Alpha = 1f;
                layer.SceneObject.SetActive(true);
            }
        }

        public static void StartFade()
        {
            DeviceOrientationWatcher watcher = Instance;
            CanvasGroup? layer = watcher.fadeLayer;
            if (!layer.IsAlive())
            {
                return;
            }

            watcher.fade?.Kill(false);
            watcher.fade = layer!.FadeTo(0f, FadeDuration).OnComplete(watcher.hideLayer ??= watcher.HideLayer);
        }

        protected override void OnCreate()
        {
            base.OnCreate();
            if (!ReferenceEquals(Instance, this))
            {
                return;
            }

            Objects.KeepAcrossLoads(SceneObject);
            if (fadeLayer.IsAlive())
            {
                fadeLayer!.Alpha = 1f;
            }
        }

        protected override void Update() => timer?.Update(Clock.UnscaledDeltaTime);

        private void HideLayer()
        {
            fade = null;
            if (fadeLayer.IsAlive())
            {
                fadeLayer!.SceneObject.SetActive(false);
            }
        }
    }
}
