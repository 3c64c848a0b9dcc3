using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Templates;

/// <summary>The small building steps every template and scene of the run shares: children, drawn shapes, volumes.</summary>
internal static class Shapes
{
    /// <summary>An empty child at a local position (and rotation), on the parent's layer.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 local, Vector3 euler = default)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerAngles = euler;
        return o;
    }

    /// <summary>A child drawn as one primitive of the given size and colour.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, PrimitiveMesh mesh, Color colour, Vector3 local, Vector3 size, Vector3 euler = default)
    {
        SceneObject o = Child(parent, name, local, euler);
        o.Transform.LocalScale = size;
        return Draw(o, mesh, colour);
    }

    /// <summary>A child drawn as a shared mesh of several tinted primitives.</summary>
    public static MeshRenderer Model(SceneObject parent, string name, Mesh mesh, Vector3 local = default, Vector3 euler = default, Color? colour = null)
    {
        SceneObject o = Child(parent, name, local, euler);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        if (colour.HasValue)
        {
            r.Color = colour.Value;
        }

        return r;
    }

    public static MeshRenderer Draw(SceneObject o, PrimitiveMesh mesh, Color colour)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        return r;
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, Vector3 centre = default, bool trigger = false)
    {
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Ball(SceneObject o, float radius, Vector3 centre = default, bool trigger = false)
    {
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Center = centre;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A still trigger volume with a tag, standing in the world (not riding the road).</summary>
    public static SceneObject Volume(string name, string tag, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        Box(o, size, trigger: true);
        return o;
    }

    /// <summary>A marker point in the world.</summary>
    public static Transform Point(string name, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent, false);
        }

        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>A colour from 0-255 channels.</summary>
    public static Color Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);
}
