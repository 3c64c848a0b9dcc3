/*
 * Fixes the order of work within one Runtime.Frame and checks that ray casts agree with what is
 * drawn. Stage writes a label into the shared Probe journal from its callbacks and routines, and
 * the theory compares the positions of neighbouring entries. The second test runs frames and
 * physics steps at different rates, so that a moving body is mostly drawn between two steps.
 */
using System.Collections;
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Phys;

namespace Platform.Tests.Core;

public sealed class FrameOrderTests : WorldTest
{
    /// <summary>Journals its calls and the routines it runs, and hears its trigger.</summary>
    private sealed class Stage : Probe
    {
        protected internal override void Start()
        {
            base.Start();
            StartRoutine(Waiting(Wait.PhysicsStep, "step-routine"));
            StartRoutine(Waiting(null, "routine"));
            StartRoutine(EndOfNextFrame());
        }

        private IEnumerator EndOfNextFrame()
        {
            // Skips the first frame, whose journal is thrown away, so that the end-of-frame entry
            // lands in the second.
            yield return null;
            yield return Wait.EndOfFrame;
            Journal.Add(Label + ".end-routine");
        }

        private IEnumerator Waiting(object? wait, string name)
        {
            yield return wait;
            Journal.Add(Label + "." + name);
        }

        protected internal override void OnTriggerEnter(Collider other) => Journal.Add(Label + ".trigger");
    }

    private static List<string> OneFrameWithOneStep()
    {
        Clock.FixedDeltaTime = 0.02f;
        var zone = PhysicsScene.Zone(Vector3.Zero, Vector3.One);
        // The label is set just while the component is added, which gives its entries the prefix
        // s.
        Probe.NextLabel = "s";
        zone.SceneObject.AddComponent<Stage>();
        Probe.NextLabel = null;
        // Lies 0.2 from the zone's centre and so already inside it, which lets the first step
        // report the trigger.
        PhysicsScene.Bullet(new Vector3(0f, 0f, -0.2f), Vector3.Zero);
        // Far shorter than a step of 0.02 s, this frame lets Start run and the routines reach
        // their first yield. Clearing the journal then leaves only the next frame, which has time
        // for one step.
        Runtime.Frame(0.001f);
        Probe.Clear();
        Runtime.Frame(0.02f);
        return Probe.Journal.ToList();
    }

    /// <summary>
    /// The pairs form a chain: step, trigger, step routine, update, routine, late update, end of
    /// frame.
    /// </summary>
    [Theory]
    [InlineData("s.step", "s.trigger")]
    [InlineData("s.trigger", "s.step-routine")]
    [InlineData("s.step-routine", "s.update")]
    [InlineData("s.update", "s.routine")]
    [InlineData("s.routine", "s.late")]
    [InlineData("s.late", "s.end-routine")]
    public void Physics_steps_and_their_calls_run_before_the_frame_calls(string before, string after)
    {
        List<string> journal = OneFrameWithOneStep();
        int a = journal.IndexOf(before);
        int b = journal.IndexOf(after);
        // IndexOf gives -1 for a missing entry, which would pass the order check below as an early
        // one.
        Assert.True(a >= 0 && b >= 0, string.Join(", ", journal));
        Assert.True(a < b, string.Join(", ", journal));
    }

    /// <summary>Casts along +x in its per-frame update and keeps where the ray met the mover's left face.</summary>
    private sealed class SideCaster : Component
    {
        public float SeenLeftFace = float.NaN;

        protected internal override void Update()
        {
            var ray = new Ray(new Vector3(-100f, 0f, 5f), Vector3.UnitX);
            SeenLeftFace = Platform.Physics.Physics.Raycast(ray, out RaycastHit hit, 1000f) ? hit.Point.X : float.NaN;
        }
    }

    [Fact]
    public void An_update_ray_cast_sees_a_moving_body_where_it_is_drawn()
    {
        Clock.FixedDeltaTime = 0.02f;
        Rigidbody mover = PhysicsScene.Box(new Vector3(0f, 0f, 5f), new Vector3(0.2f, 4f, 0.2f));
        mover.UseGravity = false;
        mover.Velocity = new Vector3(20f, 0f, 0f);
        SideCaster caster = new SceneObject("caster").AddComponent<SideCaster>();
        var off = 0;
        for (int i = 0; i < 120; i++)
        {
            // Frames of 1/60 s against steps of 1/50 s: the body covers 0.4 units a step but about
            // 0.33 a frame. A ray that met it at its last stepped place would miss the drawn face
            // by far more than the 0.001 allowed.
            Runtime.Frame(1f / 60f);
            // The box is 0.2 wide, so its left face lies 0.1 before its centre.
            float drawnLeftFace = mover.Transform.Position.X - 0.1f;
            if (MathF.Abs(caster.SeenLeftFace - drawnLeftFace) > 1e-3f)
            {
                off++;
            }
        }

        Assert.Equal(0, off);
    }
}
