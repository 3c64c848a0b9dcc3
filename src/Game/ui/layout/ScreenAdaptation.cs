using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Norva.Quarns.UI
{
    /// <summary>Shared by the rectangle scalers: the rectangle, its reference screen and the unit-scale check.</summary>
    public abstract class RectScalerBase : Component
    {
        public const string ScaleError = "Require for rect transform to have scale of 1, consider make this as a child of other rect transform";

        public Vector2 referenceSize = new(1080f, 1920f);
        public UIRect? _rect;

        protected UIRect? Rect => _rect.IsAlive() ? _rect : _rect = GetComponent<UIRect>();

        /// <summary>Logs once when the rectangle is scaled; false then.</summary>
        protected bool CheckUnitScale()
        {
            UIRect? rect = Rect;
            if (rect == null || Vector3.DistanceSquared(rect.Transform.LocalScale, Vector3.One) < 9.9999994e-11f)
            {
                return true;
            }

            Log.Error(ScaleError, this);
            return false;
        }

        protected void SetUniformScale(float factor)
        {
            UIRect? rect = Rect;
            if (rect != null)
            {
                rect.Transform.LocalScale = new Vector3(factor, factor, factor);
            }
        }
    }

    /// <summary>Scales a rectangle with how much taller than the reference the screen is.</summary>
    public class UIRectScale : RectScalerBase
    {
        public bool isValid = true;

        protected override void OnCreate()
        {
            if (!CheckUnitScale())
            {
                isValid = false;
            }
        }

        protected override void Update()
        {
            if (isValid)
            {
                SetUniformScale((float)Screen.Height / Screen.Width / (referenceSize.Y / referenceSize.X));
            }
        }
    }

    /// <summary>Scales a rectangle with how much wider than the landscape reference the screen is.</summary>
    public class UIRectScaleHorizontal : RectScalerBase
    {
        public bool isValid = true;

        public UIRectScaleHorizontal() => referenceSize = new Vector2(1920f, 1080f);

        protected override void OnCreate()
        {
            if (!CheckUnitScale())
            {
                isValid = false;
            }
        }

        protected override void Update()
        {
            if (isValid)
            {
                SetUniformScale((float)Screen.Width / Screen.Height / (referenceSize.X / referenceSize.Y));
            }
        }
    }
}

namespace Norva.Utilities
{
    using Norva.Quarns.UI;

    /// <summary>Shrinks a rectangle on screens taller than the reference, so it keeps fitting the width.</summary>
    public class UIRectFix : RectScalerBase
    {
        protected override void OnCreate() => CheckUnitScale();

        protected override void Update() =>
            SetUniformScale(referenceSize.Y / referenceSize.X / ((float)Screen.Height / Screen.Width));
    }

    /// <summary>Sizes an orthographic camera so the visible world width stays that of the reference screen.</summary>
    public class AutoCameraSize : Component
    {
        public float SizeSample = 50.48f;
        public int SizeWidthScreen = 1080;
        public int SizeHeightScreen = 2160;
        public Camera? cam;

        protected override void OnCreate() => cam = GetComponent<Camera>();

        protected override void Update()
        {
            if (!cam.IsAlive() || SizeHeightScreen == 0)
            {
                return;
            }

            cam!.OrthographicSize = SizeSample * ((float)SizeWidthScreen / SizeHeightScreen) / ((float)Screen.Width / Screen.Height);
        }
    }

    /// <summary>Once at creation, scales an orthographic camera's size by the screen's shape against a reference.</summary>
    public class CameraFix : Component
    {
        public Camera? _cam;
        public Vector2 screenResolution;

        public Camera? Cam => _cam.IsAlive() ? _cam : _cam = GetComponent<Camera>();

        protected override void OnCreate()
        {
            Camera? camera = Cam;

            // A reference without a width or a height gives no usable size: the camera stays as it is.
            if (camera == null || screenResolution.X == 0f || screenResolution.Y == 0f)
            {
                return;
            }

            camera.OrthographicSize = camera.OrthographicSize * ((float)Screen.Height / Screen.Width) / (screenResolution.Y / screenResolution.X);
        }
    }

    /// <summary>Switches a canvas scaler between its portrait and landscape settings as the screen turns.</summary>
    public class AutoFixCanvas : Component
    {
        public CanvasScaler? _scaler;
        public ScreenOrientation orientation;
        public float portraitMatch;
        public float landscapeMatch = 1f;

        public CanvasScaler? Scaler => _scaler.IsAlive() ? _scaler : _scaler = GetComponent<CanvasScaler>();

        protected override void OnCreate()
        {
            orientation = Screen.Orientation;
            SetScreenOrientation(orientation);
        }

        protected override void Update()
        {
            ScreenOrientation now = Screen.Orientation;
            if (now != orientation)
            {
                orientation = now;
                SetScreenOrientation(now);
            }
        }

        public void SetScreenOrientation(ScreenOrientation value)
        {
            CanvasScaler? scaler = Scaler;
            if (scaler == null)
            {
                return;
            }

            if (value is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown)
            {
                scaler.MatchWidthOrHeight = portraitMatch;
                scaler.ReferenceResolution = new Vector2(1080f, 1920f);
            }
            else if (value is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
            {
                scaler.MatchWidthOrHeight = landscapeMatch;
                scaler.ReferenceResolution = new Vector2(1920f, 1080f);
            }
        }
    }

    /// <summary>Gives the built-in interface shader to the material of the image on its object.</summary>
    public class FixDefaultUIMaterial : Component
    {
        public void Test()
        {
            Image? image = GetComponent<Image>();
            Shader? shader = Shader.Find(Shader.UIDefaultName);
            if (image != null && shader != null)
            {
                image.Material.Shader = shader;
            }
        }
    }
}

namespace Norva.Lib.UI
{
    /// <summary>Blends a canvas scaler between fitting width and height by the main camera's aspect, polled every few seconds.</summary>
    public class AutoCanvasScaler : Component
    {
        public CanvasScaler? canvasScaler;
        public float updateRate = 1f;
        public FloatCurve curve = FloatCurve.Linear(1.33f, 0f, 2f, 1f);
        public WaitSeconds? waitUpdate;
        public float currentAspect;

        /// <summary>What adding the component in the editor does: take the scaler and let it blend width and height.</summary>
        public void Reset()
        {
            canvasScaler = GetComponent<CanvasScaler>();
            if (canvasScaler != null)
            {
                canvasScaler.ScreenMatch = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
            }
        }

        protected override void OnCreate() => waitUpdate = Wait.Seconds(updateRate);

        protected override void OnEnable() => StartRoutine(AutoUpdate());

        protected override void OnDisable() => StopAllRoutines();

        public IEnumerator AutoUpdate()
        {
            while (true)
            {
                CalculatorScale();
                yield return waitUpdate ??= Wait.Seconds(updateRate);
            }
        }

        public void CalculatorScale()
        {
            Camera? main = Camera.Main;
            if (main == null || !canvasScaler.IsAlive())
            {
                return;
            }

            float aspect = main.Aspect;
            if (aspect == currentAspect)
            {
                return;
            }

            currentAspect = aspect;
            canvasScaler!.MatchWidthOrHeight = curve?.Evaluate(aspect) ?? 0f;
        }
    }
}

namespace Norva.UI.Common
{
    /// <summary>Makes the main camera the render camera of the canvas on its object.</summary>
    public class SetMainCamToCanvas : Component
    {
        protected override void OnCreate()
        {
            Canvas? canvas = GetComponent<Canvas>();
            if (canvas != null)
            {
                canvas.WorldCamera = Camera.Main;
            }
        }
    }
}
