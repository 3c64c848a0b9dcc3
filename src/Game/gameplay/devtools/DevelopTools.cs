/*
 * Helps tune and check aiming by hand in a running scene. The components are independent and do
 * not call one another: two work with sliders, giving their values to other code or keeping them
 * in preferences, and two cast a ray from the main camera at each update. The ray casters convert
 * between pixels, viewport fractions and world points, and draw the result as red debug lines.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Debug = Platform.Debug;
using Physics = Platform.Physics.Physics;

namespace DunVortle.Test
{
    /// <summary>Two sliders of a test scene that tune the fire rate and the aim sensitivity.</summary>
    public class DevelopConfig : Component
    {
        /// <summary>
        /// The component created last takes this place; Instance hides it once it is destroyed.
        /// </summary>
        private static DevelopConfig? instance;

        public Slider? fireRateSlider;
        public Slider? sensitiveSlider;

        public static DevelopConfig? Instance => instance.IsAlive() ? instance : null;

        /// <summary>
        /// Gives 0 when the component or its slider is missing, so a caller cannot tell that from a
        /// slider standing at 0.
        /// </summary>
        public static float FireRate => Instance?.fireRateSlider?.Value ?? 0f;

        public static float Sensitive => Instance?.sensitiveSlider?.Value ?? 0f;

        protected override void OnCreate() => instance = this;
    }

    /// <summary>Keeps its slider's value in a stored preference and shows it beside the slider.</summary>
    public class SliderValueSaver : Component
    {
        /// <summary>
        /// Sliders that share a key share one stored value, so each needs its own.
        /// </summary>
        public string prefKey = "slider_";
        public Text? preview;

        private Slider? slider;

        protected override void OnCreate()
        {
            slider = GetComponent<Slider>();
            if (slider == null)
            {
                return;
            }

            slider.OnValueChanged.AddListener(OnValueChanged);
            // With nothing stored yet, the slider starts at its minimum.
            float stored = Prefs.GetFloat(prefKey, slider.MinValue);
            // Shown directly, so the text is right even if the assignment below raises no change
            // event.
            Show(stored);
            slider.Value = stored;
        }

        private void OnValueChanged(float value)
        {
            Prefs.SetFloat(prefKey, value);
            Show(value);
        }

        private void Show(float value)
        {
            if (preview != null)
            {
                // The invariant culture writes one half as 0.5 whatever the system's language.
                preview.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Aims by hand: drags a ray point, casts through it from the main camera and puts a crosshair there.</summary>
    public class AimingTest : Component
    {
        /// <summary>
        /// Serves twice: how far along the ray the end point lies when nothing is hit, and the
        /// length of the red line from the gun.
        /// </summary>
        private const float MissDistance = 30f;

        public Transform? gunPoint;
        public Transform? startRayPoint;
        public Transform? endRayPoint;
        public UIRect? corsairTransform;

        /// <summary>Not used.</summary>
        public float manualAimRayCastRange;

        /// <summary>Not used.</summary>
        public float z;

        public int mask = Physics.DefaultRaycastLayers;
        public bool followMouse;
        /// <summary>
        /// The pointer's position, in pixels, at the last step of the drag.
        /// </summary>
        public Vector3 mousPos;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                followMouse = true;
                mousPos = Input.MousePosition;
            }
            else if (Input.GetMouseButtonUp(0))
            {
                followMouse = false;
            }
            else if (followMouse && startRayPoint != null)
            {
                Vector3 now = Input.MousePosition;
                Vector3 moved = now - mousPos;
                // Pixels become fractions of the screen, used as world units along the world's X
                // and Y: 192 pixels to the right on a 1920-wide screen move the point by 0.1.
                startRayPoint.Position += new Vector3(moved.X / Screen.Width, moved.Y / Screen.Height, 0f);
                // Moves the reference on, so the next update adds just its own movement.
                mousPos = now;
            }

            Camera? cam = Camera.Main;
            if (cam == null || startRayPoint == null)
            {
                return;
            }

            // Projecting the point to the screen and back gives the camera's ray that passes
            // through it.
            Ray ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(startRayPoint.Position));
            Vector3 end;
            if (Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, mask))
            {
                end = hit.Point;
                Log.Info("Hit");
            }
            else
            {
                end = ray.GetPoint(MissDistance);
            }

            if (endRayPoint != null)
            {
                endRayPoint.Position = end;
            }

            if (gunPoint != null)
            {
                Vector3 toward = end - gunPoint.Position;
                // Normalizing a zero vector gives NaN, so nothing is drawn when the end lies
                // within about 0.00001 of the gun.
                if (toward.LengthSquared() > 1e-10f)
                {
                    Debug.DrawRay(gunPoint.Position, Vector3.Normalize(toward) * MissDistance, Color.Red);
                }
            }

            if (corsairTransform != null)
            {
                Vector3 viewport = cam.WorldToViewportPoint(startRayPoint.Position);
                // Viewport fractions become pixels: (0.5, 0.5) on a 1920 by 1080 screen gives
                // (960, 540).
                corsairTransform.Transform.Position = new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, 0f);
            }
        }
    }

    /// <summary>Casts a ray from the main camera through an interface rectangle's point and keeps what it hits.</summary>
    public class TestRayCast : Component
    {
        /// <summary>
        /// Limits the drawn line alone; the cast itself has no limit.
        /// </summary>
        private const float RayLength = 1000f;

        public UIRect? rect;
        public Vector3 hitPos;
        public int layer = Physics.DefaultRaycastLayers;

        public Vector3 GetViewPortPoint()
        {
            // The rectangle's position is read as pixels, so x = 480 on a 1920-wide screen gives
            // 0.25. Without a rectangle the result is the viewport's origin.
            Vector3 at = rect != null ? rect.Transform.Position : Vector3.Zero;
            return new Vector3(at.X / Screen.Width, at.Y / Screen.Height, 0f);
        }

        protected override void Update()
        {
            Camera? cam = Camera.Main;
            if (cam == null)
            {
                return;
            }

            Ray ray = cam.ViewportPointToRay(GetViewPortPoint());
            if (Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, layer))
            {
                // A miss leaves the previous hit in place, so hitPos may be older than the current
                // ray.
                hitPos = hit.Point;
            }

            Debug.DrawRay(ray.Origin, ray.Direction * RayLength, Color.Red);
        }
    }
}
