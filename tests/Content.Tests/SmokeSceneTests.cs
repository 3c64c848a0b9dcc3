/*
 * Checks the scene system over live frames: the start scene loads with its camera, light and
 * shapes, a reload replaces them, and the renderer and camera lists follow the state of their
 * objects. The first two tests load the scene by name and run frames before looking; the other two
 * build bare objects and read the lists as they change. The lists are static, so the exact counts
 * need a world that starts empty.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Content.Tests;

public sealed class SmokeSceneTests : ContentTestBase
{
    [Fact]
    public void Start_scene_loads_with_a_main_camera_that_sees_its_shapes()
    {
        Assert.True(Scenes.IsRegistered(GameContent.StartScene));
        Assert.True(Scenes.Load(Content.Fixtures.SmokeScene.Name));
        Runtime.Frames(3);

        Camera? camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.True(camera.CompareTag(Camera.MainCameraTag));
        Assert.NotNull(Objects.FindByName("Plane")?.GetComponent<MeshRenderer>());
        Assert.NotNull(Light.Sun);

        // Every shape stands in front of the camera, not behind it or beside the view.
        Assert.NotEmpty(MeshRenderer.ActiveRenderers);
        foreach (MeshRenderer r in MeshRenderer.ActiveRenderers)
        {
            Vector3 toShape = r.Transform.Position - camera.Transform.Position;
            // The dot product of two unit vectors is the cosine of their angle, so above 0.5 means
            // within 60 degrees of the view axis. A shape exactly at the camera normalizes to NaN
            // and fails too.
            Assert.True(Vector3.Dot(Vector3.Normalize(toShape), camera.Transform.Forward) > 0.5f, r.Name);
        }
    }

    [Fact]
    public void Reloading_the_scene_leaves_only_the_new_renderers_and_camera()
    {
        Scenes.Load("Smoke");
        Runtime.Frame(1f / 60f);
        int renderers = MeshRenderer.ActiveRenderers.Count;
        Camera? first = Camera.Main;

        Scenes.Load("Smoke");
        Runtime.Frame(1f / 60f);

        // Renderers left over from the first load would raise this count.
        Assert.Equal(renderers, MeshRenderer.ActiveRenderers.Count);
        Assert.Single(Camera.AllCameras);
        Assert.NotSame(first, Camera.Main);
        foreach (MeshRenderer r in MeshRenderer.ActiveRenderers)
        {
            Assert.True(r.IsAlive() && r.IsActiveAndEnabled);
        }
    }

    [Fact]
    public void Renderer_list_follows_enable_copy_deactivate_and_destroy()
    {
        var o = new SceneObject("Shape");
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        Assert.Contains(r, MeshRenderer.ActiveRenderers);

        // A copy starts out as its original did; it must still be listed on its own.
        MeshRenderer copy = Objects.Instantiate(o).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, MeshRenderer.ActiveRenderers.Count);
        Assert.Contains(copy, MeshRenderer.ActiveRenderers);

        r.Enabled = false;
        Assert.DoesNotContain(r, MeshRenderer.ActiveRenderers);
        Assert.Contains(copy, MeshRenderer.ActiveRenderers);

        copy.SceneObject.SetActive(false);
        Assert.Empty(MeshRenderer.ActiveRenderers);

        copy.SceneObject.SetActive(true);
        // The original is listed again before the copy goes, so the last check tells the removal
        // of one from the loss of both.
        r.Enabled = true;
        Objects.Destroy(copy.SceneObject);
        Runtime.Frame(1f / 60f);
        Assert.Equal(new[] { r }, MeshRenderer.ActiveRenderers);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_falls_back_to_any()
    {
        // The untagged camera is made first, so choosing by age alone would fail here.
        Camera untagged = new SceneObject("Side").AddComponent<Camera>();
        Camera tagged = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(untagged, Camera.Main);

        untagged.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
