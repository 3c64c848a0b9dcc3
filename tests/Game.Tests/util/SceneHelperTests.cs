/*
 * Covers the helpers that act on scene objects over time or copy them: the AutoDestroy countdown,
 * pooling, delayed calls, shared waits, component and object cloning, and scene searches. The
 * small components declared first are probes whose counters and fields show what a helper did.
 * Countdown tests take a Fuse from a template, step frames by hand and read warnings, isDestroyed
 * and the object's state. Frame steps are chosen so that a due time falls between two checks,
 * which makes the frame count part of each assertion.
 */
using System.Numerics;
using Norva.Lib.Common;
using Norva.Lib.Helper;
using Norva.Utilities;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.util;

public sealed class Fuse : AutoDestroy
{
    public int warnings;

    /// <summary>
    /// Counts how often an ending is announced, which is how the tests tell one ending from two.
    /// </summary>
    public override void OnPreDestroy() => warnings++;
}

public sealed class Crate : Component
{
    public int weight;
    private string label = string.Empty;

    public string Label
    {
        get => label;
        set => label = value;
    }

    /// <summary>
    /// Its setter throws, so copying a Crate passes only if the copier gets past a property that
    /// refuses to be written.
    /// </summary>
    public int Broken
    {
        get => 0;
        set => throw new InvalidOperationException("read-only in spirit");
    }

    public void Tick() => weight++;
}

public sealed class Barrel : Component
{
    /// <summary>
    /// Has the same name and type as Crate's field, so a copy between the two can be refused only
    /// because the component types differ.
    /// </summary>
    public int weight;
}

public sealed class SceneHelperTests : GameTest
{
    /// <summary>
    /// Builds a template whose Fuse lives 0.5 s; activeOnEnable decides whether the countdown
    /// starts by itself.
    /// </summary>
    private static Template FuseTemplate(AutoDestroy.DestroyType type, bool activeOnEnable) => new("fuse", () =>
    {
        var o = new SceneObject("fuse");
        var f = o.AddComponent<Fuse>();
        f.type = type;
        f.activeOnEnable = activeOnEnable;
        f.timeLife = 0.5f;
        return o;
    });

    [Fact]
    public void WithoutACountdownNothingEndsTheObject()
    {
        var f = Objects.Instantiate(FuseTemplate(AutoDestroy.DestroyType.Destroy, false)).GetComponent<Fuse>()!;
        // A fuse that was never armed counts as already ended, which is why both calls below do
        // nothing. The 6 s that follow are twelve lifetimes.
        Assert.True(f.isDestroyed);
        f.ForceDestroy();
        f.Destroy();
        Runtime.Frames(60, 0.1f);
        Assert.True(f.IsAlive());
        Assert.Equal(0, f.warnings);
    }

    [Theory]
    [InlineData(AutoDestroy.DestroyType.Destroy)]
    [InlineData(AutoDestroy.DestroyType.Disable)]
    [InlineData(AutoDestroy.DestroyType.Custom)]
    public void AnArmedCountdownEndsTheObjectOnceAfterItsLifetime(AutoDestroy.DestroyType type)
    {
        var f = Objects.Instantiate(FuseTemplate(type, true)).GetComponent<Fuse>()!;
        // Four frames reach 0.4 s, short of the 0.5 s lifetime; two more reach 0.6 s and pass it.
        Runtime.Frames(4, 0.1f);
        Assert.Equal(0, f.warnings);
        Runtime.Frames(2, 0.1f);
        Assert.Equal(1, f.warnings);
        Assert.True(f.isDestroyed);
        // Destroy removes the object, Disable leaves it alive but inactive, and Custom leaves it
        // alive and active, with only the warning raised.
        Assert.Equal(type != AutoDestroy.DestroyType.Destroy, f.IsAlive());
        if (f.IsAlive())
        {
            Assert.Equal(type == AutoDestroy.DestroyType.Custom, f.SceneObject.ActiveSelf);
        }

        // isDestroyed is already set, so another ending raises no second warning.
        f.Destroy();
        Assert.Equal(1, f.warnings);
    }

    [Fact]
    public void APooledObjectGoesBackOncePerSpawnAndIsArmedAgainOnTheNext()
    {
        Template t = FuseTemplate(AutoDestroy.DestroyType.Pool, true);
        SceneObject o = t.Spawn(registerPoolIfNeed: true)!;
        var f = o.GetComponent<Fuse>()!;
        Runtime.Frames(6, 0.1f);
        Assert.False(o.ActiveSelf);
        Assert.False(o.HasSpawned());

        // A second ending before it is armed again neither recycles nor destroys it.
        f.ForceDestroy(AutoDestroy.DestroyType.Destroy);
        // A frame passes first so that a removal put off to the end of the frame would show up.
        Runtime.Frame(0.1f);
        Assert.True(o.IsAlive());
        Assert.Equal(1, f.warnings);

        // The pool hands back the same instance, and spawning arms it again: isDestroyed is
        // cleared, so the next ending counts as the second warning.
        Assert.Same(o, PoolExtensions.Spawn(t));
        Assert.False(f.isDestroyed);
        f.ForceDestroy();
        Assert.Equal(2, f.warnings);
    }

    [Fact]
    public void AStoppedCountdownNeverFires()
    {
        var f = Objects.Instantiate(FuseTemplate(AutoDestroy.DestroyType.Disable, true)).GetComponent<Fuse>()!;
        f.StopAutoDestroy();
        Runtime.Frames(20, 0.1f);
        Assert.True(f.SceneObject.ActiveSelf);
        // The restart gives its own lifetime of 0.2 s, which replaces the template's 0.5 s, so
        // three frames are enough.
        f.StartAutoDestroy(0.2f, AutoDestroy.DestroyType.Disable);
        Runtime.Frames(3, 0.1f);
        Assert.False(f.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WaitsAreSharedByTheirLength()
    {
        Assert.Same(Yielder.Wait(0.5f), Yielder.Wait(0.5f));
        // 500 milliseconds become 0.5 seconds before the lookup, so both calls reach one cached
        // wait.
        Assert.Same(Yielder.Wait(0.5f), Yielder.WaitForMiliseconds(500));
        Assert.NotSame(Yielder.Wait(0.5f), Yielder.Wait(0.25f));
        Assert.Equal(0.25f, Yielder.Wait(0.25f).Seconds);
    }

    [Fact]
    public void DelaysByFramesAndBySeconds()
    {
        var host = new SceneObject("host").AddComponent<Barrel>();
        var calls = new List<string>();
        // A delay of zero frames runs the action inside the call, before any frame.
        host.DelayFrame(0, () => calls.Add("now"));
        Assert.Equal(new[] { "now" }, calls);

        host.DelayFrame(2, () => calls.Add("two frames"));
        host.DelayWait(0.25f, () => calls.Add("quarter second"));
        Runtime.Frame(0.1f);
        // One frame in, neither delay is due. The second frame completes the two-frame delay, and
        // the third, at 0.3 s, is the first past 0.25 s.
        Assert.Single(calls);
        Runtime.Frame(0.1f);
        Assert.Equal("two frames", calls[^1]);
        Runtime.Frame(0.1f);
        Assert.Equal("quarter second", calls[^1]);
    }

    [Fact]
    public void DelayedCallsByTheMethodATaskNames()
    {
        var crate = new SceneObject("crate").AddComponent<Crate>();
        // First call at 0.1 s, then one each 0.2 s: 0.1, 0.3 and 0.5 fall within the 0.6 s run,
        // giving three.
        crate.InvokeRepeatExtension(crate.Tick, 0.1f, 0.2f);
        Runtime.Frames(6, 0.1f);
        Assert.Equal(3, crate.weight);
        // Naming crate.Tick again creates a new delegate, so the cancel has to match on the method
        // and not on the delegate's reference.
        crate.CancelInvokeExtension(crate.Tick);
        Runtime.Frames(6, 0.1f);
        Assert.Equal(3, crate.weight);
        crate.InvokeExtension(crate.Tick, 0.3f);
        Runtime.Frames(4, 0.1f);
        Assert.Equal(4, crate.weight);
    }

    [Fact]
    public void ColourScaleAndRotationHelpers()
    {
        var image = UIRect.Create("icon").SceneObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The helper returns the image it was given, so calls can be chained; only alpha changes.
        Assert.Same(image, image.ChangeAlpha(0.5f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        image.ChangeColor(Color.Red);
        Assert.Equal(Color.Red, image.Color);

        Transform t = new SceneObject("t").Transform;
        t.Scale(2f);
        // A single angle turns the transform about its Z axis, the one that matters for flat
        // graphics.
        t.RotateLocalEuler(30f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(30f, t.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void ListsCloneTheirElements()
    {
        var copies = new List<Copyable> { new() { Value = 1 }, new() { Value = 2 } };
        List<Copyable> clone = copies.Clone();
        Assert.Equal(new[] { 1, 2 }, clone.Select(c => c.Value));
        // Equal values in different instances show that the elements themselves were cloned, not
        // just the list.
        Assert.NotSame(copies[0], clone[0]);
    }

    [Fact]
    public void ComponentCopiesTakeDeclaredStateOfTheSameTypeOnly()
    {
        var from = new SceneObject("from").AddComponent<Crate>();
        from.weight = 7;
        from.Label = "fragile";
        var to = new SceneObject("to").AddComponent<Crate>();
        // Returns the target, with the public field and the value behind Label both taken over.
        Assert.Same(to, to.GetCopyOf(from));
        Assert.Equal((7, "fragile"), (to.weight, to.Label));
        // A source of another type gives null instead of a partial copy.
        Assert.Null(new SceneObject("b").AddComponent<Barrel>().GetCopyOf(from));

        Crate added = new SceneObject("c").AddComponent(from)!;
        Assert.Equal(7, added.weight);
        // With no source to copy from, the result is null.
        Assert.Null(new SceneObject("d").AddComponent<Crate>(null));
    }

    [Fact]
    public void ObjectClonesSkipTheListedTypes()
    {
        var source = new SceneObject("source");
        source.AddComponent<Crate>().weight = 3;
        source.AddComponent<Barrel>().weight = 9;
        // Components of a listed type are left off the clone; the others arrive with their values.
        SceneObject clone = source.Clone("copy", new List<Type> { typeof(Barrel) });
        Assert.Equal("copy", clone.Name);
        Assert.Equal(3, clone.GetComponent<Crate>()!.weight);
        Assert.Null(clone.GetComponent<Barrel>());
    }

    [Fact]
    public void SceneSearchesIncludeInactiveObjectsAndSayWhenThereIsNone()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Crate>();
        child.SetActive(false);
        new SceneObject("other").AddComponent<Crate>();

        Assert.Equal(2, ScenodeUtils.FindObjectsOfTypeAll<Crate>().Count);
        // The inactive child is returned ahead of the active "other", so being inactive does not
        // push an object back in the search.
        Assert.Same(child.GetComponent<Crate>(), ScenodeUtils.FindObjectOfType<Crate>());

        using var log = LogCapture.Install();
        Assert.Null(ScenodeUtils.FindObjectOfType<Barrel>());
        // The message carries the full type name with its namespace, so moving Barrel to another
        // namespace changes the expected text.
        Assert.True(log.ContainsExactly(LogType.Log, "Don't have Game.Tests.util.Barrel object at scene"));
    }

    public sealed class Copyable : ICloneable
    {
        public int Value;

        public object Clone() => new Copyable { Value = Value };
    }
}
