using System.Numerics;
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Tavik.Utilities
{
    /// <summary>Scales its object by how far the screen's aspect ratio is from the reference one, measured at each enabling.</summary>
    public class ScaleWithResolution : Component
    {
        public float referenceResolution = 1.7777778f;
        public bool isHorizontal;
        public Vector3 scale;
        public float currentResolution = 1f;

        protected override void OnCreate() => scale = Transform.LocalScale;

        protected override void OnEnable()
        {
            float width = Screen.Width, height = Screen.Height;
            currentResolution = isHorizontal ? width / height : height / width;
            Transform.LocalScale = scale * (currentResolution / referenceResolution);
        }
    }
}

namespace Tavik.UI
{
    /// <summary>Lets touches on the transparent pixels of its image pass through.</summary>
    public class AlphaImageInteract : Component
    {
        public Image? image;
        public float alphaThreshHold = 0.5f;

        protected override void OnCreate()
        {
            image = GetComponent<Image>();
            if (image != null)
            {
                image.AlphaHitTestMinimumThreshold = alphaThreshHold;
            }
        }
    }

    /// <summary>Grows its element's height with screens taller than the reference (and shrinks it on shorter ones).</summary>
    public class AdjustWithScreenHeight : Component
    {
        public int referenceHeight = 2340;
        public float deltaCoffiency = 0.9f;

        protected override void OnCreate()
        {
            UIRect? rect = GetComponent<UIRect>();
            if (rect == null)
            {
                return;
            }

            Vector2 size = rect.SizeDelta;
            size.Y += deltaCoffiency * (Screen.Height - referenceHeight);
            rect.SizeDelta = size;
        }
    }

    /// <summary>A canvas, kept across scene loads, that plays a pooled touch effect wherever a finger lands.</summary>
    public class EffectCanvas : Component
    {
        private static EffectCanvas? current;

        public Template? effectProtoform;

        static EffectCanvas() => Runtime.AfterReset += () => current = null;

        protected override void OnCreate()
        {
            // A scene loaded again brings its own copy; the first one already plays the effects.
            if (current.IsAlive() && !ReferenceEquals(current, this))
            {
                Objects.Destroy(SceneObject);
                Enabled = false;
                return;
            }

            current = this;
            Objects.KeepAcrossLoads(SceneObject);
        }

        protected override void Update()
        {
            int count = Input.TouchCount;
            for (int i = 0; i < count; i++)
            {
                Touch touch = Input.GetTouch(i);
                if (touch.Phase != TouchPhase.Began)
                {
                    continue;
                }

                SceneObject? effect = ObjectPool.Spawn(effectProtoform, Transform);
                if (effect == null)
                {
                    continue;
                }

                effect.Transform.Position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
                effect.Transform.LocalScale = Vector3.One;
            }
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(current, this))
            {
                current = null;
            }
        }
    }

    /// <summary>A marker that rides on the leading edge of a filling bar.</summary>
    public class ProgressBarEdge : Component
    {
        public Image? target;
        public UIRect? rect;

        protected override void OnCreate() => rect = GetComponent<UIRect>();

        protected override void Update()
        {
            if (!target.IsAlive() || !rect.IsAlive())
            {
                return;
            }

            rect!.AnchoredPosition = new Vector2(target!.FillAmount * target.RectTransform.Rect.Width, 0f);
        }
    }
}
