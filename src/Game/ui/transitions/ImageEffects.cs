/*
 * Holds three independent components that animate an image from their own Update, so each stands
 * still while Update is not called. The shine animator alternates between a timer that waits and a
 * tweener that sweeps, each starting the other. The sprite player counts down and steps through an
 * array. The material modifier puts a batch of delayed property changes on one timer, and each
 * change writes to the material when its delay ends. The shine and the modifier first give the
 * image a material copy, so other users of the source material keep their look.
 */
using Platform;
using Platform.UI;
using Tavik;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.UI
{
    /// <summary>Sweeps a shine band over an image every few seconds of real time, on the image's own material copy.</summary>
    public class UIImageShineAnimator : Component
    {
        public const string ShineProperty = Shader.ShineLocationProperty;

        public Image? target;
        public Material? mat;
        public SimpleTweener? tween;
        public Timer? timer;
        public float gleamDuration = 0.25f;
        /// <summary>
        /// Wait before each sweep, counted from the end of the previous one. With the defaults a
        /// full cycle takes 3 + 0.25 = 3.25 s, and the first sweep starts 3 s after creation.
        /// </summary>
        public float delay = 3f;

        /// <summary>
        /// The delegates are kept after first use, so the endless cycle does not allocate new ones
        /// for each sweep.
        /// </summary>
        private Action? createTween;
        private Action? schedule;
        private Action<float>? write;

        /// <summary>
        /// Without an image there is no material copy; the cycle still runs, but Write then has
        /// nothing to change.
        /// </summary>
        protected override void OnCreate()
        {
            target = GetComponent<Image>();
            if (target != null)
            {
                mat = new Material(target.Material);
                target.Material = mat;
            }

            timer = new Timer();
            Schedule();
        }

        /// <summary>
        /// Begins the waiting half of the cycle. It is also the callback the sweep gets for its
        /// end, so it drops the finished tween before setting the timer.
        /// </summary>
        public void Schedule()
        {
            tween = null;
            timer ??= new Timer();
            timer.After(delay, createTween ??= CreatTween);
        }

        /// <summary>
        /// Begins the sweeping half: the value runs linearly from 0 to 1, so 0.125 s into a 0.25 s
        /// sweep Write receives 0.5.
        /// </summary>
        public void CreatTween() =>
            tween = new SimpleTweener(0f, 1f, gleamDuration, write ??= Write, Tavik.EaseType.Linear, null, schedule ??= Schedule);

        /// <summary>
        /// The tween is updated before the timer, so a sweep that the timer starts in this frame
        /// first advances in the next one.
        /// </summary>
        protected override void Update()
        {
            float dt = Clock.UnscaledDeltaTime;
            tween?.Update(dt);
            timer?.Update(dt);
        }

        private void Write(float value) => mat?.SetFloat(ShineProperty, value);
    }
}

namespace Tavik.Extension
{
    /// <summary>Plays an image's sprites one after another, a fixed game time per sprite.</summary>
    public class ImageSpriteSheetAnimation : Component
    {
        public Image? _image;
        public Sprite?[]? sprites;
        /// <summary>
        /// Seconds per sprite. At 0 the countdown is used up in each Update, so the sprite changes
        /// every frame.
        /// </summary>
        public float spf;
        public int currentIndex;
        public float currentTime;

        public Image? Image => _image.IsAlive() ? _image : _image = GetComponent<Image>();

        /// <summary>
        /// Enabling restarts from the first sprite with a full interval; the image itself changes
        /// in the next Update.
        /// </summary>
        protected override void OnEnable()
        {
            currentIndex = 0;
            currentTime = spf;
        }

        protected override void Update()
        {
            // Without sprites there is nothing to play.
            if (sprites == null || sprites.Length == 0)
            {
                return;
            }

            // At most one step is taken per frame and the overshoot is not carried over. With 0.1
            // s per sprite and 0.04 s frames the countdown goes 0.06, 0.02, -0.02, so the step
            // comes after 0.12 s.
            currentTime -= Clock.DeltaTime;
            if (currentTime <= 0f)
            {
                currentIndex = (currentIndex + 1) % sprites.Length;
                currentTime = spf;
            }

            // The array can be replaced by a shorter one between frames: index 5 with 3 sprites
            // falls back to 0 instead of reading past the end.
            if (currentIndex >= sprites.Length)
            {
                currentIndex = 0;
            }

            Image? image = Image;
            if (image != null)
            {
                image.Sprite = sprites[currentIndex];
            }
        }
    }
}

namespace Norva.Utilities
{
    /// <summary>Changes properties of a graphic's own material copy, each after its own delay of game time.</summary>
    public class ImageMaterialPropertiesModifier : Component
    {
        public Graphic? image;
        public MaterialPropertyModifier?[] properties = Array.Empty<MaterialPropertyModifier?>();
        public Material? currentMaterial;
        public Material? originalMaterial;
        public Timer? timer;

        /// <summary>
        /// Makes two copies before any change: one is shown and modified, the other only keeps the
        /// starting values for ResetToOriginal. Without a live image both stay null, and Invoke and
        /// ResetToOriginal change nothing.
        /// </summary>
        protected override void OnCreate()
        {
            if (!image.IsAlive())
            {
                return;
            }

            currentMaterial = new Material(image!.Material);
            originalMaterial = new Material(image.Material);
            image.Material = currentMaterial;
        }

        /// <summary>Schedules every change afresh; changes pending from an earlier call are dropped.</summary>
        public void Invoke()
        {
            timer = new Timer();
            if (currentMaterial == null)
            {
                return;
            }

            foreach (MaterialPropertyModifier? property in properties)
            {
                property?.Invoke(currentMaterial, timer);
            }
        }

        /// <summary>
        /// Copies the saved values back into the shown material. The timer is left alone, so
        /// changes still pending apply afterwards.
        /// </summary>
        public void ResetToOriginal()
        {
            if (currentMaterial != null && originalMaterial != null)
            {
                currentMaterial.CopyPropertiesFromMaterial(originalMaterial);
            }
        }

        protected override void Update() => timer?.Update(Clock.DeltaTime);
    }

    /// <summary>One delayed change of a material property.</summary>
    [Serializable]
    public abstract class MaterialPropertyModifier
    {
        public float delay;
        public string propertyName = string.Empty;

        public void Invoke(Material material, Timer timerContext)
        {
            if (material == null || timerContext == null)
            {
                return;
            }

            // All changes of one batch count from the same moment: delays of 0.5 and 2 fire 0.5 s
            // and 2 s after the call, not one after the other. The values are read when the delay
            // ends, so edits made while waiting still count.
            timerContext.After(delay, () => OnInvoke(material));
        }

        public abstract void OnInvoke(Material material);
    }

    [Serializable]
    public class FloatProperty : MaterialPropertyModifier
    {
        public float value;

        public override void OnInvoke(Material material) => material.SetFloat(propertyName, value);
    }

    [Serializable]
    public class ColorProperty : MaterialPropertyModifier
    {
        public Color color = Color.White;

        public override void OnInvoke(Material material) => material.SetColor(propertyName, color);
    }

    [Serializable]
    public class TextureProperty : MaterialPropertyModifier
    {
        public Texture2D? text;

        public override void OnInvoke(Material material) => material.SetTexture(propertyName, text);
    }

    [Serializable]
    public class KeywordProperty : MaterialPropertyModifier
    {
        public bool value;

        /// <summary>
        /// Here propertyName names a shader keyword, which is switched on or off rather than given
        /// a value.
        /// </summary>
        public override void OnInvoke(Material material)
        {
            if (value)
            {
                material.EnableKeyword(propertyName);
            }
            else
            {
                material.DisableKeyword(propertyName);
            }
        }
    }
}
