namespace Platform.Rendering;

/// <summary>Holds the mesh of its object, which the object's renderer draws and a mesh collider may take.</summary>
public class MeshFilter : Component
{
    private Mesh? shared;
    private Mesh? own;

    /// <summary>The mesh as shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            own = null;
        }
    }

    /// <summary>This object's own mesh: on first use a copy of the shared one is made, so edits touch only this object.</summary>
    public Mesh Mesh
    {
        get
        {
            if (own == null || !ReferenceEquals(own, shared))
            {
                own = shared == null ? new Mesh("Mesh") : shared.Copy(shared.Name + " (Instance)");
                shared = own;
            }

            return own;
        }

        set => SharedMesh = value;
    }

    protected internal override void OnCreate()
    {
        List<Component> comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer r && !r.Destroyed)
            {
                r.Filter = this;
            }
        }
    }
}
