/*
 * Tests the scene graph: transforms and parenting, component searches, copies made from templates
 * and live objects, object and asset lookups, and scene loading. Tests build small trees of
 * SceneObject and check world and local values, or which objects a search returns and in what
 * order. Probe components from the shared test base stand for ordinary components, and small
 * private types here add an interface, references to copy and data assets. Work that is put off,
 * such as destroying and asynchronous loading, is seen only after Runtime.Frame.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public sealed class HierarchyTests : WorldTest
{
    /// <summary>
    /// Compares by distance, since rotations through floats seldom give exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Without rotation forward is +z. A turn of 90 about y takes it to +x, and a positive turn
    /// about x tips it down to -y.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    public void Forward_follows_euler_angles(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 5f)]
    [InlineData(0f, 359f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = MathUtil.Euler(x, y, z);
        Vector3 back = MathUtil.ToEuler(q);
        // Compares rotations and not the angles, because several sets of angles describe the same
        // rotation, such as 359 and -1.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(back)) < 0.01f);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_unless_told_not_to()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(10, 0, 4);

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(10, 0, 4), child.Transform.Position);
        // The parent's turn maps local +x to world -z. The child lies 4 along +z from the parent,
        // which is -4 on local x, and the parent's scale of 2 halves that to -2.
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Passing false keeps the local values, so the object moves in the world: local x of 1 is
        // doubled by the scale and turned to -z, giving (10, 0, -2).
        other.Transform.SetParent(parent.Transform, false);
        Near(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        Near(new Vector3(10, 0, -2), other.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_children_and_world_setters_write_local_values()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Reads the world position before the parent moves, so that a value remembered from this
        // read would show up as stale below.
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(0, 0, 5);
        Near(new Vector3(0, 1, 5), child.Transform.Position);
        child.Transform.Position = Vector3.Zero;
        Near(new Vector3(0, 0, -5), child.Transform.LocalPosition);
    }

    [Fact]
    public void Mirrored_scale_flips_points()
    {
        var o = new SceneObject("o");
        o.Transform.LocalScale = new Vector3(-1, 1, 1);
        Near(new Vector3(-2, 0, 0), o.Transform.TransformPoint(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void Find_by_path_sibling_order_and_look_at()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var deep = new SceneObject("deep");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        deep.Transform.SetParent(b.Transform);
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        // A path must match level by level; deep is a child of b, so looking under a finds
        // nothing.
        Assert.Null(root.Transform.Find("a/deep"));

        // Moving a to the end shifts b from index 1 to 0.
        a.Transform.SetAsLastSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Same(a.Transform, root.Transform.GetChild(1));

        root.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, root.Transform.Forward);
    }

    [Fact]
    public void Component_search_in_children_and_parents_honours_inactive_flag_and_interfaces()
    {
        var root = new SceneObject("root");
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(off.Transform);
        Probe p = Make<Probe>("p", leaf);
        var marker = root.AddComponent<Marker>();
        // Turning off the middle object hides the probe on the leaf below it from a search that
        // skips inactive objects, although the leaf itself was not switched off.
        off.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(p, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(marker, leaf.GetComponentInParent<IMarker>(includeInactive: true));
        Assert.Same(marker, root.GetComponent<IMarker>());

        var list = new List<Component>();
        root.GetComponentsInChildren(list, includeInactive: true);
        // The object's own components come before those of its descendants.
        Assert.Equal(new Component[] { marker, p }, list);
    }

    private interface IMarker
    {
    }

    private sealed class Marker : Component, IMarker
    {
    }

    [Fact]
    public void Template_copies_are_built_out_of_sight_then_come_alive_as_active_as_the_template()
    {
        int created = 0;
        int builds = 0;
        var template = new Template("Thing", () =>
        {
            var o = new SceneObject("Thing");
            var child = new SceneObject("Part");
            child.Transform.SetParent(o.Transform);
            Probe p = child.AddComponent<Probe>();
            p.Label = "part";
            // The action is set after AddComponent, so it is heard only if creation waits until
            // the builder has returned. It also checks that the copy already stands at the
            // requested place by then.
            p.OnCreateAction = probe =>
            {
                created++;
                Assert.Equal(new Vector3(1, 2, 3), probe.Transform.Parent!.Position);
            };
            // Nothing built in this run may have been created yet: the first build compares 0 with
            // 0, the second 1 with 1.
            Assert.Equal(builds++, created);
            return o;
        });

        SceneObject copy = Objects.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(1, created);
        Assert.Same(template, copy.SourceTemplate);
        Assert.Equal(Scenes.ActiveScene, copy.Scene);

        // An inactive template gives an inactive copy, whose part is not created, so the count
        // stays at 1.
        template.SetActive(false);
        SceneObject asleep = Objects.Instantiate(template);
        Assert.False(asleep.ActiveSelf);
        Assert.Equal(1, created);
    }

    [Fact]
    public void Copying_a_live_object_remaps_references_inside_the_copy()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var link = root.AddComponent<Link>();
        link.Target = child.Transform;
        link.Outside = new SceneObject("outside").Transform;
        link.Items = new List<SceneObject> { child };
        int wired = 0;
        int added = 0;
        link.Clicked.AddPersistent(() => wired++);
        link.Clicked.AddListener(() => added++);

        SceneObject copy = Objects.Instantiate(root);
        var copied = copy.GetComponent<Link>()!;
        Assert.NotSame(link, copied);
        // A reference to an object inside the copied tree now points to its counterpart in the
        // copy, while one to an object outside stays as it was. The list is a new one whose items
        // are remapped in the same way.
        Assert.Same(copy.Transform.GetChild(0), copied.Target);
        Assert.Same(link.Outside, copied.Outside);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copied.Items![0]);
        Assert.NotSame(link.Items, copied.Items);

        // The copy's event is its own: it keeps the wired listener only.
        Assert.NotSame(link.Clicked, copied.Clicked);
        copied.Clicked.Invoke();
        Assert.Equal((1, 0), (wired, added));
        copied.Clicked.AddListener(() => added += 10);
        // The source's event raises wired to 2 and added to 1. A result of 11 for added would mean
        // that the listener put on the copy had reached the source.
        link.Clicked.Invoke();
        Assert.Equal((2, 1), (wired, added));
    }

    private sealed class Link : Component
    {
        public Transform? Target;
        public Transform? Outside;
        public List<SceneObject>? Items;
        public SceneEvent Clicked = new();
    }

    [Fact]
    public void Scene_search_lists_active_scene_before_kept_objects_and_data_assets_in_registration_order()
    {
        Probe kept = Make<Probe>("kept");
        Objects.KeepAcrossLoads(kept.SceneObject);
        Probe here = Make<Probe>("here");
        var all = Objects.FindAll<Probe>();
        // The kept probe was made first but comes last, so the order goes by scene and not by
        // creation.
        Assert.Equal(new[] { here, kept }, all);

        var a = new Tuning { Name = "a" };
        var b = new OtherTuning { Name = "b" };
        var c = new Tuning { Name = "c" };
        DataAssets.Register(a);
        DataAssets.Register(b);
        DataAssets.Register(c);
        // Registering an asset twice neither lists it twice nor moves it: a stays ahead of c, and
        // the total is 3.
        DataAssets.Register(a);
        Assert.Equal(new[] { a, c }, DataAssets.FindAll<Tuning>());
        Assert.Same(b, DataAssets.FindFirst<OtherTuning>());
        Assert.Equal(3, DataAssets.FindAll<DataAsset>().Count);
    }

    [Fact]
    public void The_active_scene_search_leaves_out_kept_objects_and_inactive_ones_unless_asked()
    {
        Probe kept = Make<Probe>("kept");
        Objects.KeepAcrossLoads(kept.SceneObject);
        Probe hidden = Make<Probe>("hidden");
        hidden.SceneObject.SetActive(false);
        Probe here = Make<Probe>("here");
        Probe child = Make<Probe>("child");
        child.Transform.SetParent(hidden.Transform, false);

        Assert.Same(here, Objects.FindFirstInActiveScene<Probe>());
        Assert.Same(hidden, Objects.FindFirstInActiveScene<Probe>(includeInactive: true));
        // The list starts with an entry that does not belong in the result, which shows that the
        // search clears it before filling it.
        var found = new List<Probe> { kept };
        Objects.FindAllInActiveScene(found, includeInactive: true);
        // Children follow their parent, so child comes before here although it was made later.
        Assert.Equal(new[] { hidden, child, here }, found);
        Objects.FindAllInActiveScene(found);
        Assert.Equal(new[] { here }, found);

        Objects.Destroy(here.SceneObject);
        // The frame lets the destruction take effect. Only inactive probes are then left in the
        // active scene, while the wider search still finds the kept one.
        Runtime.Frame(0.01f);
        Assert.Null(Objects.FindFirstInActiveScene<Probe>());
        Assert.Same(kept, Objects.FindFirst<Probe>());
    }

    private class Tuning : DataAsset
    {
    }

    private sealed class OtherTuning : DataAsset
    {
    }

    [Fact]
    public void Async_load_reports_progress_and_completes_on_a_later_frame()
    {
        Scenes.Register("Target", () => new SceneObject("t"));
        // The load needs two frames: the first leaves progress at 0.9 and the second makes the
        // scene active.
        LoadOperation op = Scenes.LoadAsync("Target")!;
        Assert.False(op.IsDone);
        Runtime.Frame(0.01f);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Runtime.Frame(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal("Target", Scenes.ActiveScene.Name);
        Assert.NotNull(Objects.FindByName("t"));
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_not_an_exception()
    {
        using var cap = LogCapture.Install();
        // An unregistered name answers false from Load and null from LoadAsync, with one error
        // logged for each, so callers must check the result.
        Assert.False(Scenes.Load("Nowhere"));
        Assert.Null(Scenes.LoadAsync("Nowhere"));
        Assert.Equal(2, cap.Count(LogType.Error));
    }
}
