using System.Numerics;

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
        Assert.Equal(Vector3.One, template.LocalScale);

        SceneObject copy = Objects.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        copy.Transform.LocalScale = Vector3.One;

        Assert.Equal(new Vector3(2f, 1f, 3f), template.LocalScale);
        Assert.Equal(turned, template.LocalRotation);
    }
}
