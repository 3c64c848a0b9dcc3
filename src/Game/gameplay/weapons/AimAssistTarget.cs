using System.Numerics;
using Platform;

namespace DunVortle.Shoot
{
    /// <summary>An enemy part that aim assist may pick; higher priorities are preferred.</summary>
    public class AimAssistTarget : Component
    {
        private static readonly List<AimAssistTarget> live = new();

        /// <summary>Random spread of the target's screen point.</summary>
        public float offSetAimTarget;

        public int priority;

        /// <summary>False until its vehicle joins the road; cleared when disabled or when its owner dies.</summary>
        public bool aimable;

        /// <summary>Added to the position to get the aim point.</summary>
        public Vector3 offSetAim;

        public Vector3 aimTargetPosition;

        static AimAssistTarget() => Runtime.AfterReset += live.Clear;

        /// <summary>The targets on active objects, enabled, in the order they were enabled.</summary>
        internal static List<AimAssistTarget> Live => live;

        /// <summary>The target's screen point, spread by one random amount on both axes.</summary>
        public virtual Vector3 GetAimWorldPosition()
        {
            Vector3 screen = AimAssist.ConvertToCanvasPosition(Transform.Position);
            float r = Platform.Random.Range(-offSetAimTarget, offSetAimTarget);
            return new Vector3(screen.X + r, screen.Y + r, screen.Z);
        }

        public virtual bool Aimable() => aimable;

        public Vector3 GetAimPosition() => Transform.Position + offSetAim;

        public void EnableAimAssist() => aimable = true;

        public void DisableAimAssist() => aimable = false;

        public void TolggeAimable() => aimable = !aimable;

        protected override void OnEnable()
        {
            if (!live.Contains(this))
            {
                live.Add(this);
            }
        }

        protected override void OnDisable()
        {
            aimable = false;
            live.Remove(this);
        }

        protected override void OnDestroy() => live.Remove(this);
    }
}
