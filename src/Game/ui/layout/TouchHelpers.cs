/*
 * Small behaviours driven by touch, drag or a stored preference, each working alone on the object
 * that carries it. One polls input in its update and deactivates its object. Another turns a
 * separate target through drag events and puts back, on disabling, the rotation it took at
 * creation. The last decides at creation whether its object stays visible, using an integer
 * preference that it sets itself the first time.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>Hides its object at the first press or touch.</summary>
    public class DisableOnTouch : Component
    {
        protected override void Update()
        {
            if (Input.GetMouseButton(0) || Input.TouchCount > 0)
            {
                SceneObject.SetActive(false);
            }
        }
    }
}

namespace Tavik.Utilities
{
    public enum DragAxis
    {
        X = 0,
        Y = 1,
    }

    /// <summary>Turns a model by dragging over the object; disabling puts the model's rotation back.</summary>
    public class DragToRotate : Component, IDragHandler
    {
        public Transform? target;
        public DragAxis axis;
        public Vector3 rotateSpeed;
        /// <summary>
        /// Taken from the target in OnCreate, so the target has to be assigned before then for
        /// disabling to restore its own pose.
        /// </summary>
        public Quaternion originalRotation = Quaternion.Identity;

        protected override void OnCreate()
        {
            if (target.IsAlive())
            {
                originalRotation = target!.LocalRotation;
            }
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (!target.IsAlive() || eventData == null)
            {
                return;
            }

            // Only the drag component along the chosen axis counts; an undefined axis value gives
            // 0 and leaves the angles unchanged.
            float d = axis switch
            {
                DragAxis.X => eventData.Delta.X,
                DragAxis.Y => eventData.Delta.Y,
                _ => 0f,
            };
            Vector3 euler = target!.EulerAngles;
            euler = new Vector3(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z));
            // The scaled drag is subtracted: a delta of 10 with a Y speed of 0.5 lowers the Y
            // angle by 5 degrees. This works on world angles, while the restore uses the local
            // rotation.
            target.Rotation = MathUtil.Euler(euler - d * rotateSpeed);
        }

        protected override void OnDisable()
        {
            if (target.IsAlive())
            {
                target!.LocalRotation = originalRotation;
            }
        }

        /// <summary>
        /// Brings an angle into 0 to 360 degrees. The remainder keeps the sign of its input, so -30
        /// stays -30 and becomes 330, while 370 becomes 10.
        /// </summary>
        private static float Wrap(float degrees)
        {
            float r = degrees % 360f;
            return r < 0f ? r + 360f : r;
        }
    }
}

namespace Tavik.Extension
{
    /// <summary>Shown at its first creation only: a stored preference under its key hides it every later time.</summary>
    public class ShowOnlyOnce : Component
    {
        public const string DefaultKey = "very_unique_key";

        /// <summary>
        /// Components with the same key share one flag, so the first one created hides the others;
        /// give each its own key.
        /// </summary>
        public string player_pref_key = DefaultKey;

        protected override void OnCreate()
        {
            if (Prefs.GetInt(player_pref_key, 0) != 0)
            {
                SceneObject.SetActive(false);
            }
            else
            {
                Prefs.SetInt(player_pref_key, 1);
            }
        }
    }
}
