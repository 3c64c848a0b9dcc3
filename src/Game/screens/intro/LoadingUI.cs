using System.Numerics;
using Platform;
using Platform.UI;

namespace DunVortle
{
    /// <summary>The overlay that covers the run scene while it starts and reloads; its animations are scene data.</summary>
    public class LoadingUI : Component
    {
        /// <summary>Raised by <see cref="Hide"/>; the scene binds the closing animation to it.</summary>
        public SceneEvent hideEvent = new();

        /// <summary>Raised by <see cref="Show"/>; the scene binds the opening animation to it.</summary>
        public SceneEvent showEvent = new();

        /// <summary>The overlay's mask, emptied whenever the overlay is switched on or off.</summary>
        public UIRect? mask;

        public void Show()
        {
            SceneObject.SetActive(true);
            showEvent.Invoke();
        }

        /// <summary>Plays the closing animation from the shown state; the overlay stays active.</summary>
        public void Hide()
        {
            SceneObject.SetActive(true);
            hideEvent.Invoke();
        }

        public void SetActive(bool value) => SceneObject.SetActive(value);

        protected override void OnEnable() => ClearMask();

        protected override void OnDisable() => ClearMask();

        private void ClearMask()
        {
            if (mask.IsAlive())
            {
                mask!.SizeDelta = Vector2.Zero;
            }
        }
    }
}
