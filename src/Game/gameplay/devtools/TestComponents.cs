using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Timer = Tavik.TimerSystem.Timer;

/// <summary>Tries a character's animations by hand: press to stand, release to sit, and a swap through controllers.</summary>
public class CharacterAnimationTest : Component
{
    public AnimatorController[] animControllers = Array.Empty<AnimatorController>();
    public Animator? anim;
    public int currentIndex;
    public Timer? timer;

    public void SwapAnimation()
    {
        if (animControllers == null || animControllers.Length == 0)
        {
            return;
        }

        currentIndex = (currentIndex + 1) % animControllers.Length;
        if (anim != null)
        {
            anim.Controller = animControllers[currentIndex];
        }
    }

    public void ChangeTrigger(string name) => anim?.SetTrigger(name);

    protected override void OnCreate() => timer = new Timer();

    protected override void Update()
    {
        timer?.Update(Clock.DeltaTime);
        if (Input.GetMouseButtonUp(0))
        {
            Log.Info("Up");
            anim?.SetTrigger("Sit");
            anim?.ResetTrigger("Stand");
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            anim?.SetTrigger("Stand");
            anim?.ResetTrigger("Sit");
        }
    }
}

/// <summary>Gives its rigid body a velocity when first started.</summary>
public class SetVelocity : Component
{
    public Vector3 vel;

    protected override void Start()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = vel;
        }
    }
}

/// <summary>A scene button's target that turns its object.</summary>
public class Test : Component
{
    public void TestRotate() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathUtil.Deg2Rad);
}

/// <summary>Puts its object back where it started once it has strayed far enough.</summary>
public class ResetPosition : Component
{
    public float distanceToReset = 5f;
    public Vector3 startPosition;

    protected override void Start() => startPosition = Transform.Position;

    protected override void Update()
    {
        if (Vector3.Distance(Transform.Position, startPosition) >= distanceToReset)
        {
            Transform.Position = startPosition;
        }
    }
}

namespace DunVortle
{
    /// <summary>Schedules a (still empty) shot every half second while the pointer is held.</summary>
    public class AddForceClicker : Component
    {
        public const string ShootTag = "shoot_timer";

        public Platform.Rendering.Camera? cam;

        /// <summary>Not used.</summary>
        public int layerToHit;

        /// <summary>Not used.</summary>
        public float force = 100f;

        public float delayTriggerTime = 0.5f;
        public Timer? timer;

        private Action? shoot;

        public void Shoot()
        {
        }

        protected override void OnCreate()
        {
            cam = Platform.Rendering.Camera.Main;
            timer = new Timer();
        }

        protected override void Update()
        {
            if (timer == null)
            {
                return;
            }

            timer.Update(Clock.DeltaTime);
            if (Input.GetMouseButtonDown(0))
            {
                shoot ??= Shoot;
                timer.After(delayTriggerTime, shoot, repeatable: true, tag: ShootTag);
            }

            if (Input.GetMouseButtonUp(0))
            {
                timer.RemoveTag(ShootTag);
            }
        }
    }
}

namespace DunVortle.Characters
{
    /// <summary>A ragdoll that the animation poses until <see cref="Dead"/> lets it fall.</summary>
    public class DemoCharacter : Component
    {
        public Rigidbody[] rbs = Array.Empty<Rigidbody>();

        public void Dead()
        {
            Animator? animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
            if (animator != null)
            {
                animator.Enabled = false;
            }

            foreach (Rigidbody body in rbs)
            {
                body.UseGravity = true;
            }

            if (rbs.Length > 0)
            {
                rbs[0].AddForceAtPosition(new Vector3(0f, 10f, 0f), Transform.Position);
            }
        }

        protected override void OnCreate()
        {
            rbs = GetComponentsInChildren<Rigidbody>(includeInactive: true);
            foreach (Rigidbody body in rbs)
            {
                body.UseGravity = false;
            }
        }
    }
}

/// <summary>An editor action that swaps its object's mesh for a simplified copy with a share of its triangles.</summary>
public class SimplyfiMesh : Component
{
    /// <summary>The share of the triangles to keep.</summary>
    public float quality = 0.5f;

    /// <summary>Not used.</summary>
    public Platform.Rendering.Mesh? orignalMesh;

    public void Simplyfi()
    {
        Platform.Rendering.MeshFilter? filter = GetComponent<Platform.Rendering.MeshFilter>();
        if (filter?.SharedMesh == null)
        {
            return;
        }

        var simplifier = new Platform.Rendering.MeshSimplifier();
        simplifier.Initialize(filter.SharedMesh);
        simplifier.SimplifyMesh(quality);
        filter.SharedMesh = simplifier.ToMesh();
    }
}
