/*
 * Checks that the linker hands a mesh filter's shared mesh to the mesh collider on the same object
 * when it is created, and that physics then hits that mesh. The other case leaves out one of the
 * two partners and expects nothing to change.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Tavik.Utilities;

namespace Game.Tests.util;

public sealed class MeshColliderLinkerTests : GameTest
{
    [Fact]
    public void AtCreationTheMeshColliderTakesTheMeshFiltersSharedMeshAndIsHitThere()
    {
        Mesh mesh = Mesh.Of("crate", PrimitiveMesh.Box);
        var crate = new SceneObject("crate");
        // Kept inactive while it is assembled: the linker is added before the filter and collider
        // it looks for, so its creation step must wait until both exist.
        crate.SetActive(false);
        crate.Transform.Position = new Vector3(0f, 0f, 5f);
        crate.AddComponent<MeshColliderLinker>();
        crate.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshCollider collider = crate.AddComponent<MeshCollider>();

        crate.SetActive(true);

        Assert.Same(mesh, collider.SharedMesh);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out RaycastHit hit, 10f));
        Assert.Same(collider, hit.Collider);
        // The box is centred at z = 5 with sides of 1, so its near face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void WithoutAFilterOrAColliderItDoesNothing()
    {
        // These objects are active, so the linker acts as soon as it is added; the one partner
        // present is therefore added first.
        var bare = new SceneObject("bare");
        MeshCollider collider = bare.AddComponent<MeshCollider>();
        bare.AddComponent<MeshColliderLinker>();
        Assert.Null(collider.SharedMesh);

        var lone = new SceneObject("lone");
        lone.AddComponent<MeshFilter>().SharedMesh = Mesh.Of("m", PrimitiveMesh.Box);
        lone.AddComponent<MeshColliderLinker>();
        // The linker does not create the missing collider.
        Assert.Null(lone.GetComponent<MeshCollider>());
    }
}
