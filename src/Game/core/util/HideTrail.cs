using System.Collections;
using Platform;
using Platform.Rendering;

namespace Norva.Lib.Helper
{
    /// <summary>Hides a trail and lets it start fresh later, so a moved object does not streak from where it was.</summary>
    public class HideTrail : Component
    {
        public float time;
        public TrailRenderer? _trail;
        public bool isInit;

        public TrailRenderer? trail => _trail.IsAlive() ? _trail : _trail = GetComponent<TrailRenderer>();

        protected override void OnCreate()
        {
            if (trail != null)
            {
                time = trail.Time;
            }

            isInit = true;
        }

        public void Hide()
        {
            TrailRenderer? t = trail;
            if (t != null)
            {
                t.Clear();
                t.Time = -1f;
            }
        }

        public void Show()
        {
            if (SceneObject.ActiveInHierarchy)
            {
                StartRoutine(ShowLater());
            }
        }

        private IEnumerator ShowLater()
        {
            // Two frame ends: the object has been placed and the trail has dropped its old points.
            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;
            TrailRenderer? t = trail;
            if (isInit && t != null)
            {
                t.Time = time;
            }
        }
    }

    public static partial class VantorHelper
    {
        public static void HideTrail(this TrailRenderer trail)
        {
            if (trail.IsAlive())
            {
                HiderOf(trail).Hide();
            }
        }

        public static void ShowTrail(this TrailRenderer trail)
        {
            if (trail.IsAlive() && trail.SceneObject.ActiveInHierarchy)
            {
                HiderOf(trail).Show();
            }
        }

        /// <summary>A single start colour of the given red, green and blue, keeping the current start alpha.</summary>
        public static void ChangeColorParticle(this ParticleSystem particleSystem, Color color)
        {
            if (particleSystem.IsAlive())
            {
                particleSystem.StartColor = new Color(color.r, color.g, color.b, particleSystem.StartColor.a);
            }
        }

        private static HideTrail HiderOf(TrailRenderer trail) =>
            trail.GetComponent<HideTrail>() ?? trail.SceneObject.AddComponent<HideTrail>();
    }
}
