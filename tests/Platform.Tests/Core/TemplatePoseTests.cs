/*
 * Checks what a Template can report about the object its builder makes. Pose values come from the
 * root as built, once a copy has been made, and stay independent of that copy. Component reads go
 * through a single hidden build that no scene search finds and that gets no OnCreate.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Core;

public sealed class TemplatePoseTests : WorldTest
{
    [Fact]
    public void A_template_knows_its_roots_own_scale_and_rotation_once_a_copy_was_made_whatever_the_copy_does_later()
    {
        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var template = new Template("Tile", () =>
        {
            var root = new SceneObject("Tile");
            root.Transform.LocalScale = new Vector3(2f, 1f, 3f);
            root.Transform.LocalRotation = turned;
            return root;
        });
        // Nothing has been built yet, so the scale is still the default of one.
        Assert.Equal(Vector3.One, template.LocalScale);

        // The copy is given an identity rotation and then rescaled, so the values checked below
        // can't have been read from it.
        SceneObject copy = Objects.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        copy.Transform.LocalScale = Vector3.One;

        Assert.Equal(new Vector3(2f, 1f, 3f), template.LocalScale);
        Assert.Equal(turned, template.LocalRotation);
    }

    private sealed class Settings : Component
    {
        /// <summary>
        /// Static, so it counts across instances and must be set to zero before each use.
        /// </summary>
        public static int Made;

        /// <summary>
        /// Differs from the builder's 30, which shows that the value read comes from the builder
        /// having run.
        /// </summary>
        public int rounds = 7;

        protected internal override void OnCreate() => Made++;
    }

    [Fact]
    public void Reading_a_templates_component_builds_it_once_out_of_every_scene_and_runs_none_of_its_lifecycle()
    {
        Settings.Made = 0;
        int builds = 0;
        var template = new Template("Gun", () =>
        {
            builds++;
            var root = new SceneObject("Gun");
            root.AddComponent<Settings>().rounds = 30;
            return root;
        });

        Assert.Equal(30, template.GetComponent<Settings>()!.rounds);
        Assert.Same(template.GetComponent<Settings>(), template.GetComponent<Settings>());
        Assert.Null(template.GetComponent<Camera>());

        Assert.Equal(1, builds);
        Assert.Equal(0, Settings.Made);
        Assert.Null(Objects.FindFirst<Settings>(includeInactive: true));

        Objects.Instantiate(template);
        Assert.Equal(1, Settings.Made);
    }
}
