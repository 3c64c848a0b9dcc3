/*
 * Checks ObjectPool through a Template, which pairs a name with a factory that builds one copy.
 * Spawn takes an idle copy or builds one, then records it as spawned; Recycle switches it off,
 * parents it to the pool's own object and makes it idle again. Pooling takes effect within the
 * call, while destruction waits for the end of the frame, so tests about destroyed objects run
 * Runtime.Frame before they look. The remaining tests cover start-up pools, scene changes,
 * component queries and copies that recycle themselves on a timer.
 */
using System.Numerics;
using Norva.Utilities;
using Platform;

namespace Game.Tests.Pools;

public sealed class ObjectPoolTests : GameTest
{
    /// <summary>
    /// Returns a new template on each call, so counts start from zero. The factory runs once per
    /// built copy, and a null scale means one on each axis.
    /// </summary>
    private static Template Bullet(Vector3? scale = null) => new("Bullet", () =>
    {
        var o = new SceneObject("Bullet");
        o.Transform.LocalScale = scale ?? Vector3.One;
        return o;
    });

    [Fact]
    public void A_first_spawn_makes_the_pool_with_one_copy_and_places_it_locally_and_active()
    {
        Template bullet = Bullet();
        var gun = new SceneObject("gun");
        gun.Transform.Position = new Vector3(10f, 0f, 0f);
        gun.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        // The parent sits at x = 10 with scale 2 so that local and world placement differ. Taken
        // as local, (1, 0, 0) is read back unchanged; taken as world, the local x would be (1 -
        // 10) / 2 = -4.5.
        SceneObject shot = bullet.Spawn(gun.Transform, new Vector3(1f, 0f, 0f), turn)!;

        Assert.True(shot.ActiveInHierarchy);
        Assert.Same(gun.Transform, shot.Transform.Parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), shot.Transform.LocalPosition);
        Assert.Equal(turn, shot.Transform.LocalRotation);
        Assert.Equal(0, bullet.CountPooled());
        Assert.Equal(1, bullet.CountSpawned());
        Assert.True(ObjectPool.IsSpawned(shot));
        // No pool was set up beforehand, so the object found here was made by the spawn itself.
        Assert.Equal("ObjectPool", ObjectPool.instance.Name);
    }

    [Fact]
    public void Spawning_takes_the_oldest_idle_copy()
    {
        Template bullet = Bullet();
        SceneObject a = bullet.Spawn()!;
        SceneObject b = bullet.Spawn()!;

        // The order matters: a goes idle before b, so a first-in, first-out list gives a back,
        // while a stack would give b.
        a.Recycle();
        b.Recycle();

        Assert.False(a.ActiveSelf);
        Assert.Same(ObjectPool.instance.Transform, a.Transform.Parent);
        Assert.Equal(2, bullet.CountPooled());
        Assert.Same(a, bullet.Spawn());
    }

    [Fact]
    public void An_idle_copy_destroyed_by_other_code_is_skipped()
    {
        Template bullet = Bullet();
        SceneObject a = bullet.Spawn()!;
        SceneObject b = bullet.Spawn()!;
        a.Recycle();
        b.Recycle();

        // Destroys within the call, so the idle list still has an entry for a dead object when the
        // next spawn reads it. That spawn has to pass over the entry and reach b.
        Objects.DestroyImmediate(a);

        Assert.Same(b, bullet.Spawn());
        // Both entries are used up by now, so this spawn can only be met by building a copy.
        SceneObject fresh = bullet.Spawn()!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }

    [Fact]
    public void Recycling_an_object_the_pool_never_handed_out_destroys_it_at_the_end_of_the_frame()
    {
        var stray = new SceneObject("stray");

        ObjectPool.Recycle(stray);
        // Still alive here because the destruction is only scheduled; the frame below carries it
        // out.
        Assert.True(stray.IsAlive());
        Runtime.Frame(0.01f);

        Assert.False(stray.IsAlive());
    }

    [Fact]
    public void A_second_recycle_destroys_the_copy_and_it_is_not_handed_out_before_it_goes()
    {
        Template bullet = Bullet();
        SceneObject a = bullet.Spawn()!;
        a.Recycle();

        // After the first recycle the copy no longer counts as spawned, so this call treats it
        // like a stray and schedules its destruction. It also has to leave the idle list at once,
        // because the spawn below comes before the frame that removes it.
        a.Recycle();
        SceneObject next = bullet.Spawn()!;
        Runtime.Frame(0.01f);

        Assert.NotSame(a, next);
        Assert.False(a.IsAlive());
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void Recycling_twice_to_the_template_lists_the_copy_once_so_two_spawns_get_two_objects()
    {
        Template bullet = Bullet();
        SceneObject a = bullet.Spawn()!;

        // Naming the template is a separate path from a.Recycle(): here a repeat is ignored
        // instead of destroying the copy. Were it listed twice, both spawns below would return the
        // same object.
        ObjectPool.Recycle(a, bullet);
        ObjectPool.Recycle(a, bullet);

        Assert.Equal(1, bullet.CountPooled());
        Assert.NotSame(bullet.Spawn(), bullet.Spawn());
    }

    [Fact]
    public void New_copies_of_a_zero_scale_template_get_scale_one_and_reused_ones_keep_theirs()
    {
        Template bullet = Bullet(Vector3.Zero);
        bullet.CreatePool();
        SceneObject a = bullet.Spawn()!;
        // A zero scale would leave the copy invisible, so a newly built one gets scale one in its
        // place.
        Assert.Equal(Vector3.One, a.Transform.LocalScale);

        // A value other than zero or one shows that reuse leaves the scale alone: a reset on spawn
        // would read back as 1.
        a.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        a.Recycle();
        Assert.Equal(new Vector3(3f, 3f, 3f), bullet.Spawn()!.Transform.LocalScale);
    }

    [Fact]
    public void Prefilling_makes_inactive_copies_under_the_pool_and_leaves_the_template_as_it_was()
    {
        Template bullet = Bullet();

        bullet.CreatePool(5);
        // A template that already has a pool is left as it is, so the count stays 5 and becomes
        // neither 10 nor 15.
        bullet.CreatePool(10);

        Assert.True(bullet.ActiveSelf);
        List<SceneObject> idle = bullet.GetPooled();
        Assert.Equal(5, idle.Count);
        Assert.All(idle, o => Assert.False(o.ActiveSelf));
        Assert.All(idle, o => Assert.Same(ObjectPool.instance.Transform, o.Transform.Parent));
    }

    /// <summary>
    /// Each row gives the mode, the idle count right after activation and the count after one
    /// frame, for a start-up size of 3.
    /// </summary>
    [Theory]
    [InlineData(ObjectPool.StartupPoolMode.OnCreate, 3, 3)]
    [InlineData(ObjectPool.StartupPoolMode.OnStart, 0, 3)]
    [InlineData(ObjectPool.StartupPoolMode.CallManually, 0, 0)]
    public void Start_up_pools_are_built_when_the_mode_says(ObjectPool.StartupPoolMode mode, int afterCreate, int afterStart)
    {
        Template bullet = Bullet();
        var o = new SceneObject("pool");
        // The object is off while the component is added and configured, so the pool's creation
        // step runs only at SetActive(true), when the mode and the list are already in place.
        o.SetActive(false);
        var pool = o.AddComponent<ObjectPool>();
        pool.startupPoolMode = mode;
        pool.startupPools = new[] { new ObjectPool.StartupPool { protoform = bullet, size = 3 } };

        o.SetActive(true);
        Assert.Equal(afterCreate, bullet.CountPooled());
        Runtime.Frame(0.01f);
        Assert.Equal(afterStart, bullet.CountPooled());

        // For the two automatic modes both calls must add nothing. For CallManually the first
        // builds the three copies and the second adds none, so each row ends at 3.
        ObjectPool.CreateStartupPools();
        ObjectPool.CreateStartupPools();
        Assert.Equal(3, bullet.CountPooled());
    }

    [Fact]
    public void The_pool_goes_with_its_scene_and_the_next_use_makes_a_new_one()
    {
        Scenes.Register("Next", () => { });
        Template bullet = Bullet();
        bullet.CreatePool(2);
        ObjectPool first = ObjectPool.instance;

        Scenes.Load("Next");

        Assert.False(first.IsAlive());
        // Reading instance after the old pool died makes a new one, and the two copies of the old
        // pool are not carried over to its count.
        Assert.NotSame(first, ObjectPool.instance);
        Assert.Equal(0, bullet.CountPooled());
    }

    private sealed class Mark : Component
    {
    }

    [Fact]
    public void Component_queries_answer_the_components_of_each_template_alone()
    {
        // Copies of both templates carry the same component type, so only the template can keep
        // the query results apart.
        Template Marked(string name) => new(name, () =>
        {
            var o = new SceneObject(name);
            o.AddComponent<Mark>();
            return o;
        });
        Template bullet = Marked("Bullet");
        Template shell = Marked("Shell");
        Mark a = bullet.Spawn()!.GetComponent<Mark>()!;
        Mark b = bullet.Spawn()!.GetComponent<Mark>()!;
        Mark s = shell.Spawn()!.GetComponent<Mark>()!;
        // Moves b from the spawned to the idle side, so each query below has exactly one right
        // answer.
        b.SceneObject.Recycle();

        Assert.Equal(new[] { a }, ObjectPool.GetSpawned<Mark>(bullet, null, false));
        Assert.Equal(new[] { b }, ObjectPool.GetPooled<Mark>(bullet, null, false));
        Assert.Equal(new[] { s }, ObjectPool.GetSpawned<Mark>(shell, null, false));
    }

    [Fact]
    public void Recycle_all_returns_every_copy_of_a_template_and_destroy_all_removes_them()
    {
        Template bullet = Bullet();
        Template shell = new("Shell", () => new SceneObject("Shell"));
        SceneObject[] bullets = { bullet.Spawn()!, bullet.Spawn()! };
        SceneObject s = shell.Spawn()!;

        // Takes both bullets out of use but must not touch the shell copy, which belongs to
        // another template.
        bullet.RecycleAll();
        Assert.Equal(2, bullet.CountPooled());
        Assert.True(s.ActiveSelf);

        // Both bullets are idle at this point. The destruction shows only after the frame that
        // follows.
        bullet.DestroyAll();
        Runtime.Frame(0.01f);
        Assert.All(bullets, b => Assert.False(b.IsAlive()));
        Assert.Equal(0, bullet.CountPooled());
        Assert.True(s.IsAlive());
    }

    [Fact]
    public void Recycling_to_a_template_without_a_pool_is_an_information_line()
    {
        using var log = LogCapture.Install();

        // The template is new and has no pool, so there is no list to return the object to, and
        // the call answers with a plain log line rather than an error.
        ObjectPool.Recycle(new SceneObject("x"), Bullet());

        Assert.True(log.ContainsExactly(LogType.Log, "Something wrong when recycle object, perhaps object is already recycled or has been destroy"));
    }

    [Fact]
    public void An_auto_pool_copy_returns_after_its_time_of_scaled_seconds_after_each_spawn()
    {
        var effect = new Template("Effect", () =>
        {
            var o = new SceneObject("Effect");
            o.AddComponent<AutoPool>().timeToPool = 0.5f;
            return o;
        });

        SceneObject e = effect.Spawn()!;
        // Steps of 0.05 s reach 0.45 s, one step short of the 0.5 s limit, and the next 0.1 s ends
        // at 0.55 s. The margin on both sides keeps float rounding from deciding the result.
        Runtime.Advance(0.45f, 0.05f);
        Assert.True(e.ActiveSelf);
        Runtime.Advance(0.1f, 0.05f);
        Assert.False(e.ActiveSelf);
        Assert.Equal(1, effect.CountPooled());

        // The same copy goes round again to show that the time restarts at each spawn: it is still
        // active after another 0.45 s.
        Assert.Same(e, effect.Spawn());
        Runtime.Advance(0.45f, 0.05f);
        Assert.True(e.ActiveSelf);
        Runtime.Advance(0.1f, 0.05f);
        Assert.False(e.ActiveSelf);
    }
}
