/*
 * Covers renderer materials and the two moving effects, particles and trails. The first class
 * checks that a renderer edits a private copy of its shared material, so others using the same one
 * keep their look. The second steps the runtime in fixed small frames and compares particle
 * counts, positions and trail points with values worked out from rate, speed and lifetime.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Platform.Tests.Core;

namespace Platform.Tests.RenderingTests;

public sealed class RendererTests : WorldTest
{
    private static MeshRenderer Renderer(string name, Material? shared = null)
    {
        MeshRenderer r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Changing_a_renderers_material_touches_only_that_renderer()
    {
        var paint = new Material(MeshRenderer.StandardShader) { Name = "Paint", Color = Color.Red };
        paint.SetColor("_EmissionColor", Color.Black);
        MeshRenderer a = Renderer("a", paint);
        MeshRenderer b = Renderer("b", paint);

        // The first write gives this renderer its own copy of the material; paint, and b which
        // still uses it, must keep the old colours.
        a.Color = Color.Blue;
        a.Material.SetColor("_EmissionColor", Color.White);

        Assert.Equal(Color.Blue, a.Color);
        Assert.Equal(Color.Red, b.Color);
        Assert.Equal(Color.Red, paint.Color);
        Assert.Equal(Color.Black, paint.GetColor("_EmissionColor"));
        Assert.True(a.Material.HasProperty("_EmissionColor"));
        Assert.True(paint.HasProperty("_Color"));
        Assert.True(a.HasOwnMaterial);
        Assert.False(b.HasOwnMaterial);
        // Repeated reads must return one instance, or an edit made through one read would be lost
        // in the next.
        Assert.Same(a.Material, a.Material);
        Assert.Equal("Paint (Instance)", a.Material.Name);
    }

    [Fact]
    public void A_renderer_without_a_material_is_white_until_coloured()
    {
        MeshRenderer a = Renderer("a");
        MeshRenderer b = Renderer("b");
        Assert.Equal(Color.White, a.Color);
        a.Color = Color.Green;
        Assert.Equal(Color.White, b.Color);
    }

    [Fact]
    public void A_copied_object_makes_its_own_material_copy_on_first_change()
    {
        MeshRenderer original = Renderer("car", new Material(MeshRenderer.StandardShader) { Name = "Paint", Color = Color.Red });
        original.Color = Color.Gray;

        // The original already has its own grey material here, so the copy must start out grey and
        // still not share later changes.
        SceneObject copy = Objects.Instantiate(original.SceneObject);
        MeshRenderer r = copy.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Gray, r.Color);
        r.Color = Color.Magenta;

        Assert.Equal(Color.Gray, original.Color);
        Assert.Equal(Color.Magenta, r.Color);
    }

    [Fact]
    public void A_skinned_renderer_swaps_mesh_and_material()
    {
        SkinnedMeshRenderer head = new SceneObject("Head").AddComponent<SkinnedMeshRenderer>();
        Mesh helmet = new Mesh("Helmet").Add(PrimitiveMesh.Sphere, Vector3.Zero, Vector3.Zero, Vector3.One).Add(PrimitiveMesh.Cone, new Vector3(0f, 0.6f, 0f), Vector3.Zero, new Vector3(0.3f, 0.5f, 0.3f), Color.Red);
        var steel = new Material(MeshRenderer.StandardShader) { Name = "Steel", Color = Color.Gray };

        head.SharedMesh = helmet;
        head.SharedMaterial = steel;

        Assert.Contains(head, MeshRenderer.ActiveRenderers);
        Assert.Equal(2, head.SharedMesh.Parts.Count);
        Assert.Equal(PrimitiveMesh.Cone, head.SharedMesh.Parts[1].Shape);
        Assert.Equal(new Vector3(0f, 0.6f, 0f), head.SharedMesh.Parts[1].Local.Translation);
        Assert.Equal(Color.Gray, head.Color);
    }
}

public sealed class EffectTests : WorldTest
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The object is inactive while the component is added and set up, so the effect is first
    /// enabled with its bursts, rate and lifetime already in place.
    /// </summary>
    private static ParticleSystem Effect(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("fx");
        o.SetActive(false);
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        setup(p);
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void A_burst_emits_at_once_and_its_particles_fly_fade_and_die()
    {
        ParticleSystem p = Effect(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 0f;
            p.AddBurst(0f, 30);
            p.StartLifetime = 0.5f;
            p.StartSpeed = 4f;
            p.StartColor = Color.Yellow;
            p.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 1f, 1f, 0f));
            p.SimulationSpace = SimulationSpace.World;
        });

        Runtime.Frame(Dt);
        Assert.Equal(30, p.ParticleCount);
        // About 0.25 s into a 0.5 s life, a speed of 4 has carried the particles roughly 1 unit,
        // and the alpha going from 1 to 0 is near 0.5.
        Runtime.Advance(0.24f, Dt);
        foreach (Particle q in p.Particles)
        {
            Assert.InRange(Vector3.Distance(q.Position, p.Transform.Position), 0.9f, 1.2f);
            Assert.InRange(p.ColorOf(q).a, 0.4f, 0.6f);
        }

        // At 0.56 s the particles are past their 0.5 s life, yet the 1 s duration still runs, so
        // the system is playing while empty. It ends once 1.06 s have passed.
        Runtime.Advance(0.3f, Dt);
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsPlaying);
        Runtime.Advance(0.5f, Dt);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void After_a_reset_the_same_burst_sprays_the_same_way()
    {
        static Vector3[] Spray()
        {
            // Speeds are picked from a range, so equal positions depend on the reset restarting
            // the random sequence. The positions are copied to an array before the second call
            // resets the world.
            Runtime.Reset();
            ParticleSystem p = Effect(p =>
            {
                p.RateOverTime = 0f;
                p.StartSpeed = new ValueRange(1f, 5f);
                p.AddBurst(0f, 8);
            });
            Runtime.Frame(Dt);
            return p.Particles.ToArray().Select(x => x.Position).ToArray();
        }

        Assert.Equal(Spray(), Spray());
    }

    [Fact]
    public void A_rate_emits_steadily_and_stop_lets_the_flying_ones_live_out()
    {
        ParticleSystem p = Effect(p =>
        {
            p.RateOverTime = 50f;
            p.StartLifetime = 1f;
        });

        // 50 a second for 0.5 s gives about 25, and with a 1 s lifetime none has died yet.
        Runtime.Advance(0.5f, Dt);
        Assert.InRange(p.ParticleCount, 23, 26);

        p.Stop();
        int before = p.ParticleCount;
        Runtime.Advance(0.3f, Dt);
        Assert.InRange(p.ParticleCount, 1, before);
        Runtime.Advance(1f, Dt);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Local_particles_move_with_their_object_and_world_ones_stay()
    {
        ParticleSystem local = Effect(p =>
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.AddBurst(0f, 5);
        });
        ParticleSystem world = Effect(p =>
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.AddBurst(0f, 5);
            p.SimulationSpace = SimulationSpace.World;
        });
        Runtime.Frame(Dt);

        // Both objects move by 3 after the burst. Position is read in world space, so the local
        // particles show near x = 3 and the world ones near 0; the 0.2 margin leaves room for
        // where the shape spawns them.
        local.Transform.Position += new Vector3(3f, 0f, 0f);
        world.Transform.Position += new Vector3(3f, 0f, 0f);
        Runtime.Frame(Dt);

        Assert.All(local.Particles.ToArray(), q => Assert.InRange(q.Position.X, 2.8f, 3.2f));
        Assert.All(world.Particles.ToArray(), q => Assert.InRange(q.Position.X, -0.2f, 0.2f));
    }

    [Fact]
    public void Local_particles_born_on_a_moving_object_start_where_it_is()
    {
        ParticleSystem p = Effect(p =>
        {
            p.RateOverTime = 60f;
            p.StartSpeed = 0f;
            // A radius of 0 and no speed put particles exactly at the emitter, which lets the
            // check below ask for x = 6 to three decimals after six moves of 1.
            p.ShapeRadius = 0f;
        });
        for (int i = 0; i < 6; i++)
        {
            p.Transform.Position += new Vector3(1f, 0f, 0f);
            Runtime.Frame(Dt);
        }

        Assert.InRange(p.ParticleCount, 4, 7);
        Assert.All(p.Particles.ToArray(), q => Assert.Equal(6f, q.Position.X, 3));
    }

    [Theory]
    [InlineData(StopAction.Destroy)]
    [InlineData(StopAction.Disable)]
    public void A_short_lived_effect_ends_its_object_once_its_last_particle_is_gone(StopAction action)
    {
        ParticleSystem p = Effect(p =>
        {
            p.Loop = false;
            p.Duration = 0.2f;
            p.RateOverTime = 0f;
            p.AddBurst(0f, 10);
            p.StartLifetime = 0.5f;
            p.StopAction = action;
        });

        // Emission ends at 0.2 s, the last particle at 0.5 s.
        Runtime.Advance(0.4f, Dt);
        Assert.True(p.SceneObject.IsAlive() && p.SceneObject.ActiveSelf);
        Runtime.Advance(0.2f, Dt);

        if (action == StopAction.Destroy)
        {
            Assert.False(p.SceneObject.IsAlive());
        }
        else
        {
            Assert.True(p.SceneObject.IsAlive());
            Assert.False(p.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_looping_effect_bursts_again_each_cycle()
    {
        ParticleSystem p = Effect(p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = 0.1f;
            p.AddBurst(0.1f, 4);
        });

        int bursts = 0;
        int last = 0;
        for (int i = 0; i < 80; i++)
        {
            Runtime.Frame(Dt);
            // Particles live 0.1 s and the cycle is 0.5 s, so the count drops to 0 between bursts
            // and a rise marks a new one. Over 1.6 s they fall at 0.1, 0.6, 1.1 and 1.6 s.
            if (p.ParticleCount > last)
            {
                bursts++;
            }

            last = p.ParticleCount;
        }

        Assert.Equal(4, bursts);
    }

    [Fact]
    public void A_trail_keeps_the_points_of_its_time_and_hides_at_a_negative_time()
    {
        TrailRenderer trail = new SceneObject("bullet").AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 30; i++)
        {
            trail.Transform.Position += new Vector3(0f, 0f, 0.5f);
            Runtime.Frame(Dt);
        }

        // Steps of 0.5 exceed the minimum distance, so a point is laid each frame, and 0.2 s of
        // trail holds about ten plus the current one. Index 0 is the oldest.
        Assert.InRange(trail.PositionCount, 10, 12);
        Assert.Equal(trail.Transform.Position, trail.GetPosition(trail.PositionCount - 1));
        // AgeOf is a share of Time, not seconds: the 30 frames last just 0.6 s, so 0.8 could not
        // be an age in seconds.
        Assert.True(trail.AgeOf(0) > 0.8f);
        Assert.Equal(0f, trail.AgeOf(trail.PositionCount - 1));

        trail.Time = -1f;
        Runtime.Frame(Dt);
        Assert.Equal(0, trail.PositionCount);

        // Clear drops the old points, so the trail restarts with one point at the object and no
        // line back to an earlier place.
        trail.Time = 0.2f;
        trail.Clear();
        Runtime.Frame(Dt);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(trail.Transform.Position, trail.GetPosition(0));
    }
}
