using System.Numerics;
using DunVortle.Shoot;
using Platform;
using Platform.Feedback;
using Platform.Tweening;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>One bullet icon per bullet of the player's magazine: a shot ejects one, a reload puts the refilled ones back.</summary>
    public class MagazineDisplay : Component
    {
        private static MagazineDisplay? instance;

        /// <summary>Template of one icon; carries a <see cref="MagazineBulletDisplay"/>.</summary>
        public Template? bulletProtoform;

        /// <summary>The icons built for the current gun, in child order.</summary>
        public MagazineBulletDisplay[] bullets = Array.Empty<MagazineBulletDisplay>();

        public Transform? bulletsContainer;
        public CharacterGun? currentGun;

        private OnConsumeBulletDelegate? consumeHandler;
        private OnReload? reloadHandler;

        static MagazineDisplay() => Runtime.AfterReset += () => instance = null;

        /// <summary>The display created last, while it lives.</summary>
        public static MagazineDisplay? Instance => instance.IsAlive() ? instance : null;

        /// <summary>Binds the current display to <paramref name="gun"/> with one icon per bullet; without a display nothing happens.</summary>
        public static void Init(CharacterGun gun, int count, Sprite? bulletImage) => Instance?.Bind(gun, count, bulletImage);

        public void Bind(CharacterGun gun, int count, Sprite? bulletImage)
        {
            Unsubscribe();
            currentGun = gun;
            if (gun != null)
            {
                gun.onConsumeBullet += consumeHandler;
                gun.onReload += reloadHandler;
            }

            Transform container = bulletsContainer.IsAlive() ? bulletsContainer! : Transform;
            container.DestroyAllChildren();
            var built = new List<MagazineBulletDisplay>(Math.Max(0, count));
            for (int i = 0; i < count && bulletProtoform != null; i++)
            {
                MagazineBulletDisplay? icon = Objects.Instantiate<MagazineBulletDisplay>(bulletProtoform, container);
                if (icon == null)
                {
                    continue;
                }

                icon.SetSprite(bulletImage);
                icon.SceneObject.SetActive(true);
                built.Add(icon);
            }

            bullets = built.ToArray();
        }

        /// <summary>A shot left <paramref name="current"/> of <paramref name="max"/>: the icon of that bullet flies off.</summary>
        public void ConsumeBullet(int current, int max)
        {
            int index = max - current - 1;
            if (index >= 0 && index < bullets.Length && bullets[index].IsAlive())
            {
                bullets[index].DisposeBullet();
            }
        }

        /// <summary>
        /// The magazine holds <paramref name="currentMagazine"/> again: the icons of those bullets, the last ones, come
        /// back, and the icons of bullets still missing stay ejected, so the next shot ejects the right one.
        /// </summary>
        public void Reload(int bulletCount, int currentMagazine, int magazineSize)
        {
            int first = Math.Max(0, magazineSize - currentMagazine);
            int end = Math.Min(magazineSize, bullets.Length);
            for (int i = first; i < end; i++)
            {
                if (bullets[i].IsAlive())
                {
                    bullets[i].ShowReal();
                }
            }
        }

        protected override void OnCreate()
        {
            instance = this;
            consumeHandler = ConsumeBullet;
            reloadHandler = Reload;
        }

        protected override void OnDestroy()
        {
            Unsubscribe();
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }

        private void Unsubscribe()
        {
            if (currentGun != null)
            {
                currentGun.onConsumeBullet -= consumeHandler;
                currentGun.onReload -= reloadHandler;
            }
        }
    }

    /// <summary>One bullet icon: the real bullet jumps away and fades when fired; the empty slot stays behind it.</summary>
    public class MagazineBulletDisplay : Component
    {
        /// <summary>Flies off when fired; carries an <see cref="AutoRotate"/> for the spin.</summary>
        public Image? realBullet;

        /// <summary>The empty slot's look, never moved.</summary>
        public Image? fakeBullet;

        /// <summary>Degrees per second of an ejected icon's spin about the screen's axis.</summary>
        public float rotateSpeed = 10f;

        public float jumpForce = 2f;

        /// <summary>Seconds of the ejection's jump and fade.</summary>
        public float sequence = 2f;

        /// <summary>The largest sideways travel of an ejected icon.</summary>
        public float xOffset = 20f;

        public Sequence? disposeSequence;

        private Action? onDisposed;

        private AutoRotate? Rotator => realBullet.IsAlive() ? realBullet!.GetComponent<AutoRotate>() : null;

        public void SetSprite(Sprite? sprite)
        {
            if (realBullet.IsAlive())
            {
                realBullet!.Sprite = sprite;
            }

            if (fakeBullet.IsAlive())
            {
                fakeBullet!.Sprite = sprite;
            }
        }

        /// <summary>Ejects the real bullet: a jump sideways and a fade in scaled time, with a spin half of the time.</summary>
        public void DisposeBullet()
        {
            if (!realBullet.IsAlive())
            {
                return;
            }

            float r = Platform.Random.Range(-1f, 1f);
            int spin = Platform.Random.Range(-1, 1);
            AutoRotate? rotator = Rotator;
            if (rotator != null)
            {
                rotator.RotationSpeed = new Vector3(0f, 0f, rotateSpeed * spin);
                rotator.StartRotating();
            }

            // An icon fired again before it was restored starts its flight over rather than running two at once.
            disposeSequence?.Kill(false);
            Transform t = realBullet!.Transform;
            Vector3 from = t.LocalPosition;
            disposeSequence = Tween.Sequence()
                .Append(t.LocalJump(new Vector3(from.X + (r * xOffset), from.Y, from.Z), jumpForce, 1, sequence))
                .Join(realBullet.FadeTo(0f, sequence))
                .OnComplete(onDisposed ??= OnDisposed);
        }

        /// <summary>Puts the real bullet back home at once: opaque, unturned, still, even in mid-flight.</summary>
        public void ShowReal()
        {
            disposeSequence?.Kill(false);
            disposeSequence = null;
            Rotator?.StopRotating();
            if (!realBullet.IsAlive())
            {
                return;
            }

            realBullet!.Color = Color.White;
            PlaceHome();
        }

        protected override void Start()
        {
            if (realBullet.IsAlive())
            {
                PlaceHome();
            }
        }

        protected override void OnDestroy() => disposeSequence?.Kill(false);

        private void PlaceHome()
        {
            Transform t = realBullet!.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            realBullet.SceneObject.SetActive(true);
        }

        private void OnDisposed()
        {
            disposeSequence = null;
            if (realBullet.IsAlive())
            {
                realBullet!.SceneObject.SetActive(false);
            }

            Rotator?.StopRotating();
        }
    }
}
