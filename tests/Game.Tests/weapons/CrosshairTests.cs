/*
 * Checks how the crosshair moves, where it aims and which target aim assist picks. The constructor
 * builds a camera, a canvas and a 100 by 100 crosshair, and replaces real input with a simulated
 * pointer. Tests place the pointer or aim targets, run frames and read the crosshair's position,
 * which starts at zero in the middle of the canvas. A drag and aim assist both move the crosshair,
 * so the drag tests switch the assist off first.
 */
using System.Numerics;
using DunVortle.GamePlay;
using DunVortle.Settings;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Weapons;

public sealed class CrosshairTests : WeaponWorld
{
    private readonly SimulatedInput pointer;
    private readonly Camera camera;
    private readonly GunCorsair corsair;
    private readonly Template label = Effect("HeadShot");

    public CrosshairTests()
    {
        pointer = Input.Simulate();
        camera = MainCamera();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var cross = new SceneObject("Crosshair");
        // Kept inactive until its parent, rectangle and label are set, so that the crosshair's
        // start-up code finds them in place. The frame at the end of the constructor lets that
        // start-up finish before a test begins.
        cross.SetActive(false);
        cross.Transform.SetParent(canvasObject.Transform, false);
        UIRect rect = cross.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(100f, 100f);
        corsair = cross.AddComponent<GunCorsair>();
        corsair.headShotText = label;
        cross.SetActive(true);
        Frame();
    }

    private Vector3 Local => corsair.rect!.Transform.LocalPosition;

    /// <summary>
    /// The object has no collider, so it can attract aim assist without blocking the aim ray.
    /// </summary>
    private static AimAssistTarget AimTarget(Vector3 at, int priority = 0, bool aimable = true)
    {
        var o = new SceneObject("AimTarget");
        o.Transform.Position = at;
        AimAssistTarget t = o.AddComponent<AimAssistTarget>();
        t.priority = priority;
        t.aimable = aimable;
        return t;
    }

    [Fact]
    public void A_drag_moves_the_crosshair_by_the_pointer_movement_but_not_on_the_down_or_up_frame()
    {
        GameSettings.SetAimAssist(false);
        corsair.mouseSensitive = 2f;

        pointer.Press(new Vector2(500f, 500f));
        Frame();
        Assert.Equal(Vector3.Zero, Local);

        pointer.MoveTo(new Vector2(530f, 510f));
        Frame();
        // The pointer moved by (30, 10), and the sensitivity of 2 doubles that to (60, 20).
        Assert.Equal(new Vector3(60f, 20f, 0f), Local);

        // Movement and release fall in the same frame, so these last 10 units must not count.
        pointer.MoveTo(new Vector2(540f, 510f)).Release();
        Frame();
        Assert.Equal(new Vector3(60f, 20f, 0f), Local);
    }

    [Fact]
    public void The_crosshair_stands_still_while_the_game_is_paused()
    {
        GameSettings.SetAimAssist(false);
        pointer.Press(new Vector2(500f, 500f));
        Frame();
        // The finger stays down and the pointer still moves, so only the stopped clock can hold
        // the crosshair.
        Clock.TimeScale = 0f;

        pointer.MoveTo(new Vector2(600f, 600f));
        Frame();

        Assert.Equal(Vector3.Zero, Local);
    }

    [Fact]
    public void A_drag_is_clamped_to_the_screen_less_the_crosshair_size()
    {
        GameSettings.SetAimAssist(false);
        pointer.Press(new Vector2(500f, 500f));
        Frame();

        pointer.MoveTo(new Vector2(5000f, -5000f));
        Frame();

        // Half of what the 1080 by 1920 screen leaves after the crosshair's size: 490 to the right
        // and 910 down. The whole crosshair stays visible, not just its centre.
        Assert.Equal(new Vector3((1080f - 100f) / 2f, -(1920f - 100f) / 2f, 0f), Local);
    }

    [Fact]
    public void The_shot_point_is_where_the_aim_ray_hits_else_thirty_units_along_it()
    {
        // Taken before the scene has any collider, so the ray meets nothing and the fallback
        // distance applies.
        Vector3 open = GunCorsair.GetShotPosition();
        Ray ray = GunCorsair.GetRay();
        Assert.Equal(ray.GetPoint(GunCorsair.CORSAIR_WORLD_OFFSET), open);
        Assert.Null(corsair.currentObject);

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);

        Vector3 hit = GunCorsair.GetShotPosition();
        // The wall is 1 deep around z 10, so its near face is at 9.5. The static call also updates
        // the object and hit position on the crosshair, as the next checks show.
        Assert.Equal(9.5f, hit.Z, 3);
        Assert.Same(wall, corsair.currentObject);
        Assert.Equal(hit, corsair.hitPos);
    }

    [Fact]
    public void The_best_target_has_the_highest_priority_then_lies_nearest_in_x_and_y()
    {
        AimAssistTarget nearLow = AimTarget(new Vector3(0.5f, 0f, 10f));
        AimAssistTarget farHigh = AimTarget(new Vector3(5f, 5f, 10f), priority: 2);
        // About 1.4 from the origin in x and y, against 7.1 for farHigh. It wins despite lying at
        // z 50, so depth plays no part.
        AimAssistTarget nearHigh = AimTarget(new Vector3(1f, 1f, 50f), priority: 2);
        // This target and the next have the highest priorities and the best position, so they
        // would win if targets that are not aimable or not active were considered.
        AimTarget(new Vector3(0f, 0f, 10f), priority: 5, aimable: false);
        AimTarget(new Vector3(0f, 0f, 10f), priority: 9).SceneObject.SetActive(false);

        Assert.Same(nearHigh, AimAssist.FindTarget(Vector3.Zero));
        nearHigh.DisableAimAssist();
        Assert.Same(farHigh, AimAssist.FindTarget(Vector3.Zero));
        farHigh.Enabled = false;
        Assert.Same(nearLow, AimAssist.FindTarget(Vector3.Zero));
    }

    [Fact]
    public void With_no_finger_down_aim_assist_glides_a_fraction_of_the_way_per_frame_and_drops_a_target_that_stops_being_aimable()
    {
        AimAssistTarget target = AimTarget(new Vector3(2f, 1f, 10f));
        Vector3 goal = AimAssist.ConvertToCanvasPosition(target.GetAimPosition());
        Vector3 start = corsair.rect!.Transform.Position;

        Frame();

        Vector3 after = corsair.rect.Transform.Position;
        Assert.Same(target, corsair.currentAimTarget);
        // One frame covers this share of the distance still left; a step of 0.02, for example,
        // would give a tenth.
        float fraction = 5f * Step;
        Assert.Equal(start.X + ((goal.X - start.X) * fraction), after.X, 2);
        Assert.Equal(start.Y + ((goal.Y - start.Y) * fraction), after.Y, 2);

        target.DisableAimAssist();
        Frame();
        Assert.Null(corsair.currentAimTarget);
        // Losing the target stops the crosshair where it is; it does not drift back.
        Assert.Equal(after, corsair.rect.Transform.Position);
    }

    [Fact]
    public void The_glide_stays_on_screen_even_toward_a_target_that_is_not()
    {
        AimTarget(new Vector3(500f, 0f, 10f));

        // Each frame covers only a fraction of the rest, so it takes many to come to rest at the
        // edge, 490 from the middle.
        Frames(200);

        Assert.Equal((1080f - 100f) / 2f, Local.X, 2);
    }

    [Fact]
    public void Aim_assist_rests_while_a_finger_is_down_and_while_the_setting_is_off()
    {
        AimTarget(new Vector3(2f, 1f, 10f));
        pointer.Press(new Vector2(540f, 960f));
        Frames(5);
        Assert.Equal(Vector3.Zero, Local);

        pointer.Release();
        // Switched off before another frame runs, so there is no frame with the finger up and the
        // assist still on.
        GameSettings.SetAimAssist(false);
        Frames(5);
        Assert.Equal(Vector3.Zero, Local);
    }

    [Fact]
    public void Each_head_shot_shows_a_pooled_label_at_the_crosshair_for_two_seconds()
    {
        // No frame runs between the event and the check, so the label must appear during the
        // dispatch itself.
        new EC_EnemyHeadShot().Dispatch();

        List<SceneObject> shown = ObjectPool.GetSpawned(label, null, false);
        Assert.Single(shown);
        Assert.Same(corsair.Transform.Parent, shown[0].Transform.Parent);
        // 1.9 s and then 2.1 s bracket the two-second lifetime.
        Runtime.Advance(1.9f, Step);
        Assert.Equal(1, ObjectPool.CountSpawned(label));
        Runtime.Advance(0.2f, Step);
        Assert.Equal(0, ObjectPool.CountSpawned(label));
    }
}
