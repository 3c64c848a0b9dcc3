/*
 * Turns finger drags and aim assist into one crosshair position, and that position into a world
 * point to shoot at. Each frame GunCorsair.Update handles the pointer first, then runs the assist
 * step, which does nothing while a finger holds the aim. The step asks AimAssist for a target,
 * keeps it until it is gone or stops being aimable, and moves the crosshair toward its screen
 * position. The static queries reach the crosshair through the shared instance set in OnCreate.
 * Head-shot events spawn pooled labels at the crosshair.
 */
using System.Numerics;
using DunVortle.GamePlay;
using DunVortle.Settings;
using Norva.Utilities;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Tavik.TimerSystem;

namespace DunVortle.Shoot
{
    /// <summary>
    /// The on-screen crosshair. A drag moves it by the finger's movement, aim assist glides it onto the best target
    /// while no finger is down, and the world point under it is where the player's bullets go.
    /// </summary>
    public class GunCorsair : Component
    {
        /// <summary>How far along the aim ray the aim point lies when the ray hits nothing.</summary>
        public const int CORSAIR_WORLD_OFFSET = 30;

        private const int HeadShotPoolSize = 10;
        private const float HeadShotTextTime = 2f;

        private static GunCorsair? _instance;

        public UIRect? rect;
        public float mouseSensitive = 1f;
        public int layerToHitCheck = Physics.DefaultRaycastLayers;

        /// <summary>The pointer position at the previous frame of the drag.</summary>
        public Vector2 touchPosition;

        public AimAssistTarget? currentAimTarget;
        /// <summary>
        /// Update sets and clears this together with manualAim: this one lets the drag move the
        /// crosshair, manualAim holds aim assist off.
        /// </summary>
        public bool followMouse;
        public bool manualAim;
        public Canvas? canvas;
        public float aimAssistSpeed = 5f;

        /// <summary>The object the aim ray hit last, or none.</summary>
        public SceneObject? currentObject;

        public Template? headShotText;

        /// <summary>The last aim point.</summary>
        public Vector3 hitPos;

        private TimerComponent? labels;
        private GamePlayEventDelegate<EC_EnemyHeadShot>? onHeadShot;

        public static GunCorsair? instance => _instance.IsAlive() ? _instance : null;

        protected override void OnCreate()
        {
            _instance = this;
            rect ??= GetComponent<UIRect>();
            canvas ??= GetComponentInParent<Canvas>(includeInactive: true);
            labels = GetComponent<TimerComponent>() ?? SceneObject.AddComponent<TimerComponent>();
            if (headShotText != null)
            {
                ObjectPool.CreatePool(headShotText, HeadShotPoolSize);
            }
        }

        protected override void Start()
        {
            // Kept in a field so that OnDestroy can hand back the same delegate. Registration
            // happens only here, so the event resolver has to be initialised by then for labels to
            // appear.
            onHeadShot = OnHeadShot;
            if (GamePlayEventResolver<EC_EnemyHeadShot>.IsInitialised)
            {
                EC_EnemyHeadShot.RegisterListener(onHeadShot);
            }
        }

        protected override void OnDestroy()
        {
            if (onHeadShot != null && GamePlayEventResolver<EC_EnemyHeadShot>.IsInitialised)
            {
                EC_EnemyHeadShot.RemoveListener(onHeadShot);
            }

            // A newer crosshair may already have taken the slot, so only the current holder clears
            // it.
            if (ReferenceEquals(_instance, this))
            {
                _instance = null;
            }
        }

        protected override void Update()
        {
            // The press frame only records where the drag starts and drops the assist target, so
            // the crosshair does not jump to the finger. Movement begins on a later frame, from
            // the difference between two pointer positions.
            if (Input.GetMouseButtonDown(0))
            {
                followMouse = true;
                manualAim = true;
                touchPosition = Pointer();
                currentAimTarget = null;
            }
            else if (Input.GetMouseButtonUp(0))
            {
                followMouse = false;
                manualAim = false;
            }
            else if (followMouse)
            {
                Vector2 pointer = Pointer();
                // At time scale 0 the move is zero while touchPosition still advances below, so
                // finger travel during a pause is dropped instead of being applied at once on
                // resume.
                Vector2 move = (pointer - touchPosition) * mouseSensitive * Clock.TimeScale;
                if (rect.IsAlive())
                {
                    Vector3 local = rect!.Transform.LocalPosition;
                    rect.Transform.LocalPosition = Clamp(new Vector3(local.X + move.X, local.Y + move.Y, local.Z));
                }

                touchPosition = pointer;
            }

            AimAssistStep();
        }

        /// <summary>The aim point: where the ray from the main camera through the crosshair hits, else 30 units along it.</summary>
        public static Vector3 GetShotPosition()
        {
            // Besides returning the point, the method stores it in hitPos and the object hit in
            // currentObject, which a miss clears. Without a main camera it changes neither and
            // returns the last hitPos, or zero without a crosshair.
            GunCorsair? corsair = instance;
            if (!TryGetRay(out Ray ray))
            {
                return corsair?.hitPos ?? Vector3.Zero;
            }

            int mask = corsair?.layerToHitCheck ?? Physics.DefaultRaycastLayers;
            Vector3 point;
            if (Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, mask))
            {
                point = hit.Point;
                if (corsair != null)
                {
                    corsair.currentObject = hit.Collider.SceneObject;
                }
            }
            else
            {
                point = ray.GetPoint(CORSAIR_WORLD_OFFSET);
                if (corsair != null)
                {
                    corsair.currentObject = null;
                }
            }

            if (corsair != null)
            {
                corsair.hitPos = point;
            }

            return point;
        }

        /// <summary>The crosshair's screen position over the screen size; the screen's centre without a crosshair.</summary>
        public static Vector3 GetViewPortPoint()
        {
            GunCorsair? corsair = instance;
            if (corsair == null || !corsair.rect.IsAlive())
            {
                return new Vector3(0.5f, 0.5f, 0f);
            }

            Vector2 screen = corsair.ScreenPosition();
            return new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, 0f);
        }

        /// <summary>The ray from the main camera through the crosshair.</summary>
        public static Ray GetRay()
        {
            TryGetRay(out Ray ray);
            return ray;
        }

        private static bool TryGetRay(out Ray ray)
        {
            Camera? cam = Camera.Main;
            if (cam == null)
            {
                // GetRay ignores the result and hands this ray to its caller, while
                // GetShotPosition tests the result and does not cast it.
                ray = new Ray(Vector3.Zero, Vector3.UnitZ);
                return false;
            }

            ray = cam.ViewportPointToRay(GetViewPortPoint());
            return true;
        }

        private static Vector2 Pointer()
        {
            Vector3 p = Input.MousePosition;
            return new Vector2(p.X, p.Y);
        }

        private Vector2 ScreenPosition()
        {
            Vector3 world = rect!.Transform.Position;
            return canvas.IsAlive() ? canvas!.WorldToScreenPoint(world) : new Vector2(world.X, world.Y);
        }

        // Each axis stays within the screen, less the crosshair's own size.
        private Vector3 Clamp(Vector3 local)
        {
            // Local units are screen pixels over the scale factor, and each limit is half of the
            // room the crosshair leaves free, on both sides of local zero. A 1080 pixel width at
            // scale 2 with a crosshair 100 wide gives (540 - 100) * 0.5 = 220, so x stays between
            // -220 and 220. The floor of 0 is needed because Math.Clamp throws when its minimum
            // exceeds its maximum.
            float scale = canvas.IsAlive() ? canvas!.ScaleFactor : 1f;
            Vector2 size = rect.IsAlive() ? rect!.Size : Vector2.Zero;
            float limitX = MathF.Max(0f, ((Screen.Width / scale) - size.X) * 0.5f);
            float limitY = MathF.Max(0f, ((Screen.Height / scale) - size.Y) * 0.5f);
            return new Vector3(Math.Clamp(local.X, -limitX, limitX), Math.Clamp(local.Y, -limitY, limitY), local.Z);
        }

        private void AimAssistStep()
        {
            if (manualAim || !GameSettings.GetAimAssist() || !rect.IsAlive())
            {
                return;
            }

            // A held target is not compared with others again, so a better one appearing later
            // does not pull the crosshair away. The search starts from the current aim point, and
            // getting that point also refreshes hitPos and currentObject.
            if (currentAimTarget == null || !currentAimTarget.IsAlive())
            {
                currentAimTarget = AimAssist.FindTarget(GetShotPosition());
                if (currentAimTarget == null)
                {
                    return;
                }
            }

            if (!currentAimTarget.Aimable())
            {
                currentAimTarget = null;
                return;
            }

            Vector3 goal = AimAssist.ConvertToCanvasPosition(currentAimTarget.GetAimPosition());
            Vector3 position = rect!.Transform.Position;
            // The step covers a share of the remaining distance, so the glide slows as it nears
            // the goal. Speed 5 with a 0.02 s frame covers 0.1 of it; the cap of 1 makes a long
            // frame land on the goal instead of passing it.
            float fraction = MathF.Min(1f, aimAssistSpeed * Clock.DeltaTime);
            var next = new Vector3(
                position.X + ((goal.X - position.X) * fraction),
                position.Y + ((goal.Y - position.Y) * fraction),
                position.Z);
            rect.Transform.Position = next;

            // The glide stays on screen as the drag does, even toward a target that is not.
            rect.Transform.LocalPosition = Clamp(rect.Transform.LocalPosition);
        }

        private void OnHeadShot(EC_EnemyHeadShot context)
        {
            if (headShotText == null || !rect.IsAlive())
            {
                return;
            }

            // The label goes beside this object, not under it, so it stays where the head shot was
            // shown while the crosshair moves on.
            SceneObject? label = ObjectPool.Spawn(headShotText, Transform.Parent, rect!.Transform.LocalPosition);
            if (label != null && labels != null)
            {
                labels.Timer.After(HeadShotTextTime, () => ObjectPool.Recycle(label));
            }
        }
    }

    /// <summary>Picks the target aim assist glides to, and maps world points onto the screen.</summary>
    public class AimAssist : Component
    {
        private static AimAssist? _instance;

        public Camera? cam;
        public GunCorsair? corsair;
        public Transform? targetPosition;

        public static AimAssist? instance => _instance.IsAlive() ? _instance : null;

        protected override void OnCreate() => _instance = this;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(_instance, this))
            {
                _instance = null;
            }
        }

        /// <summary>
        /// The aimable target of highest priority; among equals, the one nearest <paramref name="rootPosition"/> in x and y.
        /// </summary>
        public static AimAssistTarget? FindTarget(Vector3 rootPosition)
        {
            List<AimAssistTarget> targets = AimAssistTarget.Live;
            AimAssistTarget? best = null;
            float bestDistance = 0f;
            for (int i = 0; i < targets.Count; i++)
            {
                AimAssistTarget t = targets[i];
                if (!t.IsAlive() || !t.IsActiveAndEnabled || !t.Aimable())
                {
                    continue;
                }

                Vector3 p = t.Transform.Position;
                float dx = p.X - rootPosition.X;
                float dy = p.Y - rootPosition.Y;
                float distance = (dx * dx) + (dy * dy);
                // Priority counts before distance: priority 2 at squared distance 100 beats
                // priority 1 at 4. On a full tie the earlier entry of the list stays, and
                // bestDistance is not read until a first target is held.
                if (best == null || t.priority > best.priority || (t.priority == best.priority && distance < bestDistance))
                {
                    best = t;
                    bestDistance = distance;
                }
            }

            return best;
        }

        /// <summary>The world point's viewport position times the screen size, depth 0.</summary>
        public static Vector3 ConvertToCanvasPosition(Vector3 worldPosition)
        {
            // The camera set on the live AimAssist comes first, and the main camera stands in when
            // there is none. A viewport position of (0.5, 0.25) on a 1920 by 1080 screen becomes
            // (960, 270, 0).
            Camera? camera = instance?.cam;
            if (!camera.IsAlive())
            {
                camera = Camera.Main;
            }

            if (camera == null)
            {
                return Vector3.Zero;
            }

            Vector3 viewport = camera.WorldToViewportPoint(worldPosition);
            return new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, 0f);
        }
    }
}
