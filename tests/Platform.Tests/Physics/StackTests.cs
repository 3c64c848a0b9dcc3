/*
 * Runs a column of five boxes for 400 frames of 0.02 s, with the top box one to ten times as heavy
 * as the rest, and checks that it comes to rest upright, at its ideal heights and asleep.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

public sealed class StackTests : WorldTest
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(1f, 0.001f)]
    [InlineData(3f, 0.001f)]
    [InlineData(10f, 0.001f)]
    [InlineData(10f, 0.02f)]
    public void A_heavy_box_on_four_light_ones_settles_where_it_belongs_without_jitter_or_sinking(float ratio, float gap)
    {
        PhysicsScene.Ground();
        var stack = new List<Rigidbody>();
        for (int i = 0; i < 5; i++)
        {
            // Resting centres are 0.5 + i. With a gap of 0.02 the top box starts at 4.58 and has
            // 0.08 to fall.
            stack.Add(PhysicsScene.Box(new Vector3(0f, 0.5f + (i * (1f + gap)), 0f), mass: i == 4 ? ratio : 1f, name: "box " + i));
        }

        float worstLate = 0f;
        for (int f = 0; f < 400; f++)
        {
            Runtime.Frame(Step);
            if (f >= 300)
            {
                for (int i = 0; i < stack.Count; i++)
                {
                    // Sampled over the last 100 frames, so jitter that happens to be zero at the
                    // end still counts.
                    worstLate = MathF.Max(worstLate, MathF.Abs(stack[i].Transform.Position.Y - (0.5f + i)));
                }
            }
        }

        for (int i = 0; i < stack.Count; i++)
        {
            Vector3 p = stack[i].Transform.Position;
            Assert.InRange(p.Y - (0.5f + i), -0.002f, 0.002f);
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.05f);
            Assert.True(stack[i].IsSleeping(), stack[i].Name + " still awake: " + stack[i].Velocity);
        }

        Assert.InRange(worstLate, 0f, 0.002f);
    }
}
