using DunVortle.GamePlay;
using DunVortle.Shoot;
using Platform;

namespace DunVortle.UI
{
    /// <summary>The root of the run's heads-up display: the reload text and the place where ability widgets go.</summary>
    public class GamePlayUI : Component
    {
        private static GamePlayUI? instance;
        private static CharacterGun? listenedGun;
        private static readonly OnReload ReloadHandler = OnGunReload;

        /// <summary>Where <see cref="SpawnSkillUI"/> places ability widgets.</summary>
        public Transform? skillUIContainer;

        public SceneObject? reloadText;

        static GamePlayUI() => Runtime.AfterReset += () =>
        {
            instance = null;
            listenedGun = null;
        };

        /// <summary>The root created last, while it lives.</summary>
        public static GamePlayUI? Instance => instance.IsAlive() ? instance : null;

        /// <summary>
        /// Shows the reload text until the player's gun reports a reload, whatever <paramref name="time"/> says; any
        /// refill of the magazine hides it, one by an ability too.
        /// </summary>
        public static void ShowReloadText(float time)
        {
            GamePlayUI? root = Instance;
            if (root != null && root.reloadText.IsAlive())
            {
                root.reloadText!.SetActive(true);
            }

            CharacterGun? gun = PlayerController.Instance?.Gun;
            if (gun == null)
            {
                return;
            }

            // Shown twice before a refill, the text still listens once.
            gun.onReload -= ReloadHandler;
            gun.onReload += ReloadHandler;
            listenedGun = gun;
        }

        public static void OnGunReload(int bulletCount, int currentMagazine, int magazineSize)
        {
            GamePlayUI? root = Instance;
            if (root != null && root.reloadText.IsAlive())
            {
                root.reloadText!.SetActive(false);
            }

            if (listenedGun != null)
            {
                listenedGun.onReload -= ReloadHandler;
                listenedGun = null;
            }

            CharacterGun? gun = PlayerController.Instance?.Gun;
            if (gun != null)
            {
                gun.onReload -= ReloadHandler;
            }
        }

        /// <summary>A copy of <paramref name="obj"/> under the current root's ability container; none without a template or a root.</summary>
        public static SceneObject? SpawnSkillUI(Template? obj)
        {
            GamePlayUI? root = Instance;
            if (obj == null || root == null)
            {
                return null;
            }

            return Objects.Instantiate(obj, root.skillUIContainer.IsAlive() ? root.skillUIContainer : root.Transform);
        }

        protected override void OnCreate() => instance = this;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }
    }
}
