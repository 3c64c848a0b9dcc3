using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Tavik.Utilities;

/// <summary>Gives the mesh collider on its object the shared mesh of the object's mesh filter when created.</summary>
public class MeshColliderLinker : Component
{
    protected override void OnCreate()
    {
        MeshCollider? collider = GetComponent<MeshCollider>();
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (collider != null && filter != null)
        {
            collider.SharedMesh = filter.SharedMesh;
        }
    }
}
