/*
 * Checks how an animator changes state and poses child objects, how an aim rig turns a bone toward
 * a target, and how a physics body behaves under an animator. Rifleman supplies the states and
 * triggers, and Character builds the object tree whose names the poses refer to. Tests set a
 * trigger or property, run frames, then read the state name and the transforms.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Animation;

using Physics = Platform.Physics.Physics;

public sealed class AnimationTests : WorldTest
{
    private const float Dt = 1f / 60f;

    private static AnimatorController Rifleman()
    {
        var c = new AnimatorController("Rifleman");
        // The first state declared, and the one a new character starts in.
        c.State("Stand", 1.5f).Set("Hips", localPosition: new Vector3(0f, 1f, 0f));
        c.State("Crounch", 1.2f).Set("Hips", localPosition: new Vector3(0f, 0.5f, 0f));
        // Does not loop: when the 0.4 second clip ends, Then leads back to "Stand" without a
        // trigger.
        c.State("Shoot", 0.4f, loop: false).Set("Gun", localEulerAngles: new Vector3(-30f, 0f, 0f)).Then("Stand");
        c.FromAny("Crounch", "Crounch").FromAny("Shoot", "Shoot").Transition("Crounch", "Stand", "Stand");
        // No transition uses this trigger, so once set it stays pending.
        c.AddTrigger("Reload");
        return c;
    }

    private static (Animator Anim, Transform Hips, Transform Gun) Character(AnimatorController? controller = null)
    {
        var root = new SceneObject("character");
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var hand = new SceneObject("RightHand");
        hand.Transform.SetParent(hips.Transform, false);
        var gun = new SceneObject("Gun");
        gun.Transform.SetParent(hand.Transform, false);
        Animator a = root.AddComponent<Animator>();
        a.Controller = controller ?? Rifleman();
        return (a, hips.Transform, gun.Transform);
    }

    [Fact]
    public void A_trigger_takes_its_transition_and_the_pose_blends_there()
    {
        (Animator anim, Transform hips, _) = Character();
        Assert.Equal("Stand", anim.CurrentStateName);

        anim.SetTrigger("Crounch");
        Runtime.Frames(3, Dt);
        Assert.Equal("Crounch", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Crounch"));
        // Three frames are only 0.05 seconds, so the blend must still be under way, between the
        // standing height of 1 and the crouched 0.5.
        Assert.InRange(hips.LocalPosition.Y, 0.51f, 0.99f);

        Runtime.Advance(0.5f, Dt);
        Assert.Equal(0.5f, hips.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_shot_raises_the_gun_and_the_state_returns_to_stand_when_its_clip_ends()
    {
        (Animator anim, Transform hips, Transform gun) = Character();
        anim.SetTrigger("Shoot");
        // 0.3 seconds lies inside the 0.4 second clip. The further 0.5 runs past its end and
        // leaves time to blend back.
        Runtime.Advance(0.3f, Dt);
        Assert.Equal("Shoot", anim.CurrentStateName);
        Assert.Equal(30f, MathUtil.Angle(gun.LocalRotation, Quaternion.Identity), 1);

        Runtime.Advance(0.5f, Dt);
        Assert.Equal("Stand", anim.CurrentStateName);
        Assert.Equal(0f, MathUtil.Angle(gun.LocalRotation, Quaternion.Identity), 1);
        Assert.Equal(1f, hips.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_reset()
    {
        (Animator anim, _, _) = Character();
        // The "Stand" trigger has a transition only from "Crounch", so while the character already
        // stands it is not used up.
        anim.SetTrigger("Stand");
        Runtime.Frames(5, Dt);
        Assert.True(anim.IsTriggerSet("Stand"));
        Assert.Equal("Stand", anim.CurrentStateName);

        // Later, in "Crounch", the old trigger is still there and takes the way back at once.
        anim.SetTrigger("Crounch");
        Runtime.Frames(2, Dt);
        Assert.Equal("Stand", anim.CurrentStateName);

        anim.SetTrigger("Crounch");
        Runtime.Frames(1, Dt);
        // With "Stand" not set, nothing leads out of "Crounch", and five more frames leave the
        // character there.
        anim.ResetTrigger("Stand");
        Runtime.Frames(5, Dt);
        Assert.Equal("Crounch", anim.CurrentStateName);
    }

    [Fact]
    public void The_controller_lists_its_trigger_parameters_and_clips()
    {
        (Animator anim, _, _) = Character();

        // Parameters come in the order the transitions first name them, with the added "Reload"
        // last; clips come in the order of the State calls.
        Assert.Equal(new[] { "Crounch", "Shoot", "Stand", "Reload" }, anim.Parameters.Select(p => p.Name));
        Assert.All(anim.Parameters, p => Assert.Equal(AnimatorParameterType.Trigger, p.Type));
        Assert.Equal(new[] { ("Stand", 1.5f), ("Crounch", 1.2f), ("Shoot", 0.4f) }, anim.Controller!.Clips.Select(c => (c.Name, c.Length)));
    }

    [Fact]
    public void Swapping_the_controller_starts_its_default_state_with_no_trigger_set_and_rest_pose_kept()
    {
        (Animator anim, Transform hips, _) = Character();
        anim.SetTrigger("Crounch");
        Runtime.Advance(0.5f, Dt);
        // Still pending when the controller is swapped, so the check below shows that the swap
        // clears it.
        anim.SetTrigger("Reload");

        var lobby = new AnimatorController("Lobby");
        lobby.State("Idle").Set("Hips", localPosition: new Vector3(0f, 1.2f, 0f));
        anim.Controller = lobby;
        Runtime.Advance(0.5f, Dt);

        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Reload"));
        Assert.Equal(1.2f, hips.LocalPosition.Y, 4);
        Assert.Empty(anim.Parameters);
    }

    [Fact]
    public void A_disabled_animator_holds_still()
    {
        (Animator anim, Transform hips, _) = Character();
        anim.Enabled = false;
        anim.SetTrigger("Crounch");
        Runtime.Advance(0.5f, Dt);
        Assert.Equal("Stand", anim.CurrentStateName);
        Assert.Equal(1f, hips.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Degrees between the way the bone faces and the direction to the target; 0 means it is aimed
    /// exactly.
    /// </summary>
    private static float AimError(Transform bone, Transform target) => MathUtil.Angle(bone.Forward, target.Position - bone.Position);

    /// <summary>
    /// The target is 90 degrees off to the side, and the rig removes the weight's share of that:
    /// 0.5 leaves 45. Ten frames must not add up; turning on from the previous frame's result would
    /// shrink the error each time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0f, 90f)]
    public void The_rig_weight_scales_the_turn_toward_the_target(float weight, float remaining)
    {
        (Animator anim, Transform hips, _) = Character();
        var chest = new SceneObject("Chest");
        chest.Transform.SetParent(hips, false);
        var target = new SceneObject("aim");
        target.Transform.Position = chest.Transform.Position + new Vector3(5f, 0f, 0f);
        var rigObject = new SceneObject("rig");
        rigObject.Transform.SetParent(anim.Transform, false);
        AimRig rig = rigObject.AddComponent<AimRig>();
        rig.Target = target.Transform;
        rig.Weight = weight;

        Runtime.Frames(10, Dt);

        // The test never assigns Bone, so the rig has picked the "Chest" object under the animator
        // by itself.
        Assert.Same(chest.Transform, rig.Bone);
        Assert.Equal(remaining, AimError(chest.Transform, target.Transform), 1);

        // One frame after the rig is disabled its turn is gone and the full 90 degrees are back.
        rig.Enabled = false;
        Runtime.Frames(1, Dt);
        Assert.Equal(90f, AimError(chest.Transform, target.Transform), 1);
    }

    [Fact]
    public void The_rig_follows_a_moving_target_without_piling_up_turns()
    {
        var chest = new SceneObject("Chest");
        var target = new SceneObject("aim");
        AimRig rig = chest.AddComponent<AimRig>();
        rig.Bone = chest.Transform;
        rig.Target = target.Transform;
        rig.Weight = 0.5f;
        // This is 45 degrees up from forward, so half weight leaves 22.5. The next target is 90
        // degrees off and leaves 45, which holds only if each turn starts from the rest direction
        // and not from the last turn.
        target.Transform.Position = new Vector3(0f, 5f, 5f);
        Runtime.Frames(5, Dt);
        Assert.Equal(22.5f, AimError(chest.Transform, target.Transform), 1);

        target.Transform.Position = new Vector3(5f, 0f, 0f);
        Runtime.Frames(5, Dt);
        Assert.Equal(45f, AimError(chest.Transform, target.Transform), 1);
    }

    [Fact]
    public void Bodies_under_an_enabled_animator_ride_with_the_character_and_fall_once_it_is_disabled()
    {
        // Within the Platform namespaces the plain name would mean the Platform.Physics namespace;
        // the alias above makes it the class.
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        (Animator anim, Transform hips, _) = Character();
        var ground = new SceneObject("Plane");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        anim.Transform.Position = new Vector3(0f, 2f, 0f);
        hips.SceneObject.AddComponent<CapsuleCollider>().Height = 1f;
        Rigidbody part = hips.SceneObject.AddComponent<Rigidbody>();
        part.UseGravity = false;

        for (int i = 0; i < 60; i++)
        {
            anim.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Runtime.Frame(Dt);
        }

        // While the animator is enabled the body keeps exactly 1 above the root through all 60
        // moves.
        Assert.Equal(anim.Transform.Position + new Vector3(0f, 1f, 0f), hips.Position);

        part.UseGravity = true;
        anim.Enabled = false;
        Runtime.Advance(2f, Dt);
        // The ground's top is at 0 and the capsule is 1 high, so its centre rests near 0.5. The
        // fall of 2.5 from a height of 3 takes about 0.7 seconds, well within the 2 given.
        Assert.InRange(hips.Position.Y, 0.4f, 0.6f);
    }
}
