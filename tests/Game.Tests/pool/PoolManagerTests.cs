/*
 * Checks PoolManager, which keeps one pool per template and survives scene loads. A spawn is
 * recorded when a pool is asked for or the copy carries a Poolable component; an unrecorded copy
 * is destroyed on recycle instead of being pooled. Plain and Poolable build templates for these
 * two cases, and Shell logs the callbacks it receives. Destruction is completed by a frame, so
 * Runtime.Frame comes before the checks on dead objects.
 */
using System.Numerics;
using Norva.Lib.Common;
using Platform;

namespace Game.Tests.Pools;

/// <summary>
/// Notes each callback with the active state at that moment, so "spawn:True" means the object was
/// already on and "recycle:True" that it was not yet off. The list belongs to the copy and grows
/// over its reuses.
/// </summary>
public sealed class Shell : Poolable
{
    public readonly List<string> Calls = new();

    public override void OnSpawnCallback() => Calls.Add("spawn:" + SceneObject.ActiveSelf);

    public override void OnRecycleCallback() => Calls.Add("recycle:" + SceneObject.ActiveSelf);
}

public sealed class PoolManagerTests : GameTest
{
    /// <summary>
    /// Has no Poolable component, so the registerPoolIfNeed argument alone decides whether a first
    /// spawn is recorded.
    /// </summary>
    private static Template Plain() => new("Plain", () => new SceneObject("Plain"));

    private static Template Poolable() => new("Shell", () =>
    {
        var o = new SceneObject("Shell");
        o.AddComponent<Shell>();
        return o;
    });

    [Fact]
    public void Without_a_pool_or_a_poolable_part_a_spawn_is_unrecorded_and_its_recycle_destroys_it()
    {
        Template plain = Plain();
        SceneObject o = plain.Spawn(registerPoolIfNeed: false)!;
        // Installed after the spawn, so the captured lines come from the recycle onwards.
        using var log = LogCapture.Install();

        o.Recycle();
        Runtime.Frame(0.01f);

        Assert.True(log.ContainsExactly(LogType.Log, "[PoolManager] Destroy 'Plain' cause of it never register with pooled."));
        Assert.False(o.IsAlive());
        Assert.False(plain.HasPooled());
    }

    [Fact]
    public void Asking_for_a_pool_records_the_spawn_and_its_recycle_pools_it_for_the_next_spawn()
    {
        Template plain = Plain();
        SceneObject o = plain.Spawn(registerPoolIfNeed: true)!;
        Assert.True(plain.HasPooled());
        Assert.True(o.HasSpawned());

        o.Recycle();

        Assert.False(o.ActiveSelf);
        Assert.Same(o, plain.Spawn());
    }

    [Fact]
    public void Recycling_twice_to_the_template_lists_the_copy_once_so_two_spawns_get_two_objects()
    {
        Template plain = Plain();
        SceneObject o = plain.Spawn(registerPoolIfNeed: true)!;

        // The second call must not add another entry. With one entry the first spawn below returns
        // o and the second builds a new copy; with two, both would return o.
        PoolManager.Instance.Recycle(o, plain);
        PoolManager.Instance.Recycle(o, plain);

        Assert.Equal(1, PoolManager.Instance.CountPooled(plain));
        Assert.NotSame(plain.Spawn(), plain.Spawn());
    }

    [Fact]
    public void A_poolable_copy_is_pooled_unasked_and_hears_spawn_after_activation_and_recycle_before_deactivation()
    {
        Template shell = Poolable();
        // Passes false on purpose: the Shell component on the copy is enough to get it pooled.
        Shell s = shell.Spawn<Shell>(registerPoolIfNeed: false)!;

        s.Recycle();
        // Must reuse s, or the third entry would land in another copy's list and s.Calls would end
        // after two.
        shell.Spawn();

        Assert.Equal(new[] { "spawn:True", "recycle:True", "spawn:True" }, s.Calls);
        Assert.True(s.IsRegistered());
    }

    [Fact]
    public void Registering_fills_up_to_the_size_and_never_beyond()
    {
        Template plain = Plain();

        plain.RegisterPool(3);
        // The size is a target and not an amount to add: 3 and 3 again stays at 3, and 5 then adds
        // only two.
        plain.RegisterPool(3);
        Assert.Equal(3, PoolManager.Instance.CountPooled(plain));
        plain.RegisterPool(5);
        Assert.Equal(5, PoolManager.Instance.CountPooled(plain));
    }

    [Fact]
    public void Spawns_are_placed_by_world_position_with_local_scale_and_rotation()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);

        // The position is in world space, so under a parent at x = 10 with scale 2 the local
        // position becomes (-4.5, 1, 1.5). Scale and rotation are set as local values and read
        // back unchanged.
        SceneObject o = Plain().Spawn(parent.Transform, new Vector3(1f, 2f, 3f), new Vector3(3f, 3f, 3f), turn, true)!;

        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.Position);
        Assert.Equal(new Vector3(3f, 3f, 3f), o.Transform.LocalScale);
        Assert.Equal(turn, o.Transform.LocalRotation);
        Assert.Same(parent.Transform, o.Transform.Parent);
    }

    [Fact]
    public void The_pool_is_one_object_kept_across_loads_and_a_null_template_is_an_error()
    {
        Scenes.Register("Next", () => { });
        Template plain = Plain();
        plain.RegisterPool(2);
        PoolManager pool = PoolManager.Instance;
        using var log = LogCapture.Install();

        Scenes.Load("Next");
        // A null template gives null and an error line, not an exception. The call comes after the
        // load, so it reaches the pool that was kept.
        Assert.Null(PoolManager.Instance.Spawn(null, null, Vector3.Zero, Vector3.One, Quaternion.Identity, true));

        Assert.Equal("PoolManager", pool.Name);
        Assert.Same(pool, PoolManager.Instance);
        Assert.Equal(2, pool.CountPooled(plain));
        Assert.True(log.ContainsExactly(LogType.Error, "[PoolManager] Cannot spawn a null protoform!"));
    }

    [Fact]
    public void Unregistering_recycles_and_destroys_every_copy_but_keeps_an_empty_pool()
    {
        Template plain = Plain();
        // This copy is still in use when the pool is unregistered, so it has to be recycled first
        // to be destroyed with the idle ones.
        SceneObject out1 = plain.Spawn(registerPoolIfNeed: true)!;
        plain.RegisterPool(2);

        plain.UnRegisterPool();
        Runtime.Frame(0.01f);

        Assert.False(out1.IsAlive());
        // HasPooled tells that a pool exists, not that it holds copies: it stays true with a count
        // of 0.
        Assert.True(plain.HasPooled());
        Assert.Equal(0, PoolManager.Instance.CountPooled(plain));
    }
}
