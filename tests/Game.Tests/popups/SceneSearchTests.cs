/*
 * Checks how UIUtilities searches the scene for a component, using a Marker type that nothing else
 * carries. The tests place markers on a root, on a child, on an inactive object and on one kept
 * across loads, then compare what the single and the list search return.
 */
using Norva.UI.Common;
using Platform;

namespace Game.Tests.Popups;

public sealed class SceneSearchTests : GameTest
{
    public sealed class Marker : Component
    {
    }

    [Fact]
    public void Root_objects_are_asked_before_anything_under_them_and_inactive_objects_count()
    {
        var first = new SceneObject("First");
        var child = new SceneObject("Child");
        child.Transform.SetParent(first.Transform);
        // This marker sits under the root created first, yet the one on the later, inactive root
        // must win, and the list must give roots before children.
        Marker deep = child.AddComponent<Marker>();
        var second = new SceneObject("Second");
        second.SetActive(false);
        Marker onRoot = second.AddComponent<Marker>();

        Assert.Same(onRoot, UIUtilities.FindObjectInScene<Marker>());
        Assert.Equal(new[] { onRoot, deep }, UIUtilities.FindAllObjectsInScene<Marker>());
    }

    [Fact]
    public void Objects_kept_across_loads_are_not_part_of_the_scene()
    {
        var kept = new SceneObject("Kept");
        kept.AddComponent<Marker>();
        Objects.KeepAcrossLoads(kept);
        using var log = LogCapture.Install();

        Assert.Null(UIUtilities.FindObjectInScene<Marker>());
        Assert.Empty(UIUtilities.FindAllObjectsInScene<Marker>());
        // A failed single search returns null and also logs an error with the full type name.
        Assert.True(log.ContainsExactly(LogType.Error, "Cannot find object of type: " + typeof(Marker).FullName));
    }
}
