using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;
using Tavik;

namespace DunVortle.UI
{
    /// <summary>The gun preview's stat panel: magazine, reload and power, popping in on real time.</summary>
    public class GunStats : Component
    {
        public RichText? ammoStats;
        public RichText? reloadStats;
        public RichText? powerStats;
        public List<SimpleTweener> tweeners = new();

        private Action<float>? onScale;

        public void SetStats(float ammo, float reload, float power)
        {
            onScale ??= Scale;
            tweeners = new List<SimpleTweener> { SimpleTween.Create(0f, 1f, 0.1f, onScale, Tavik.EaseType.OutBack) };
            SceneObject.SetActive(true);
            Write(ammoStats, ammo);
            Write(reloadStats, reload);
            Write(powerStats, power);
        }

        /// <summary>Writes <paramref name="count"/> on <paramref name="label"/>; the delay is not used.</summary>
        public void SetDefaultItem(RichText? label, float count, float delay) => Write(label, count);

        // Real time, so the pop-in plays while the game is paused by a time scale of 0.
        protected override void Update()
        {
            float dt = Clock.UnscaledDeltaTime;
            for (int i = 0; i < tweeners.Count; i++)
            {
                tweeners[i].Update(dt);
            }
        }

        // Whole numbers without decimals, fractions with theirs, and a point whatever the device's language.
        private static void Write(RichText? label, float value)
        {
            if (label.IsAlive())
            {
                label!.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }

        private void Scale(float f) => Transform.LocalScale = new Vector3(f, f, f);
    }
}
