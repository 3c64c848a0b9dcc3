using Platform;
using Platform.UI;

namespace DunVortle
{
    /// <summary>The health bar floating over one enemy vehicle: hidden once the vehicle has no hit points left.</summary>
    public class HealthBarUI : Component
    {
        public EnemyCarController? carController;
        public Image? healthBorder;

        /// <summary>Filled to the vehicle's share of hit points left.</summary>
        public Image? healthImage;

        private EnemyCarController? listened;
        private OnLoseHP? handler;

        public void OnUpdateHPBar(int currentHP, int maxHP)
        {
            float f = (float)currentHP / maxHP;

            // A vehicle without a hit-point total gives no fraction and shows no bar.
            bool shown = maxHP > 0 && f > 0f;
            if (healthImage.IsAlive())
            {
                healthImage!.SceneObject.SetActive(shown);
                if (shown)
                {
                    healthImage.FillAmount = f;
                }
            }

            if (healthBorder.IsAlive())
            {
                healthBorder!.SceneObject.SetActive(shown);
            }
        }

        protected override void Start()
        {
            if (carController == null)
            {
                return;
            }

            handler = OnUpdateHPBar;
            listened = carController;
            listened.OnLoseHP += handler;
        }

        protected override void OnDestroy()
        {
            if (listened != null)
            {
                listened.OnLoseHP -= handler;
            }
        }
    }
}
