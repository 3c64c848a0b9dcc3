/*
 * Checks the endless road by running simulated frames over a RoadScene and measuring where its
 * tiles end up. Some tests call Launch and let the cadence lay tiles; others place single tiles by
 * hand to isolate pooling or the trigger. Expected positions follow from speed times time, with a
 * tile 10 long. Tiles are found again after each run, since they are recycled at the wall and the
 * same object may return further back.
 */
using System.Numerics;
using Norva.Utilities;
using Platform;

namespace Game.Tests.Road;

public class RoadTests : DataWorld
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_road_shows_no_gap_over_a_minute_and_reuses_its_tiles()
    {
        // Kept in a variable because the spawned and pooled counts are read from this very
        // template at the end.
        Template tile = RoadScene.Tile("RoadTile_A");
        var road = new RoadScene(speed: 20f, cadence: 0.49f, tiles: tile);
        road.Generator.Launch();

        // Starts at the lowest float so that the first measured pair replaces it; if two tiles
        // never existed together, the range check below would fail rather than pass unnoticed.
        float worstGap = float.MinValue;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            Runtime.Frame(Dt);
            List<SceneObject> tiles = RoadScene.LiveTiles();
            for (int i = 1; i < tiles.Count; i++)
            {
                float gap = tiles[i].Transform.Position.Z - tiles[i - 1].Transform.Position.Z - RoadScene.TileLength;
                worstGap = MathF.Max(worstGap, gap);
            }

            // Once it has grown, the road always reaches back to the trigger.
            if (frame > 5 * 60)
            {
                // The nearest tile's leading end lies 5 ahead of its centre and must be at -19.5
                // or beyond. The first tile's head starts at 25 and needs 45 / 20 = 2.25 s to
                // reach -20, so five seconds leave ample time for growth.
                Assert.True(tiles[0].Transform.Position.Z - RoadScene.TileLength * 0.5f <= RoadScene.TriggerZ + 0.5f);
            }
        }

        Assert.InRange(worstGap, -0.01f, 0.01f);
        // Centres run from about -25 to 40 in steps of 10, so roughly seven tiles are live at
        // once. A total of at most 9 after a minute, in which some 120 are laid, is only possible
        // with reuse.
        Assert.True(tile.CountSpawned() + tile.CountPooled() <= 9, "tiles are recycled at the trigger and reused");
        Assert.True(tile.CountPooled() <= 2);
    }

    [Fact]
    public void The_cadence_fires_strictly_after_the_delay_on_the_physics_clock()
    {
        // A cadence between two steps fires on the later one, and the extra travel opens a seam.
        var road = new RoadScene(speed: 20f, cadence: 0.51f);
        road.Generator.Launch();
        Runtime.Advance(0.51f, Dt);
        Assert.Equal(2, RoadScene.LiveTiles().Count);

        Runtime.Advance(0.02f, Dt);
        List<SceneObject> tiles = RoadScene.LiveTiles();
        Assert.Equal(3, tiles.Count);
        float gap = tiles[2].Transform.Position.Z - tiles[1].Transform.Position.Z - RoadScene.TileLength;
        // The third tile is laid at 0.52 s, when the previous one has travelled 20 x 0.52 = 10.4;
        // less the tile's length of 10, that leaves a seam of 0.4.
        Assert.InRange(gap, 0.39f, 0.41f);

        // The road's clock is the physics step: with time stopped nothing more is laid.
        Clock.TimeScale = 0f;
        Runtime.Advance(5f, Dt);
        Assert.Equal(3, RoadScene.LiveTiles().Count);
    }

    [Fact]
    public void Launch_lays_two_tiles_at_the_two_points_before_the_cadence_starts()
    {
        var road = new RoadScene();
        road.Generator.Launch();

        List<SceneObject> tiles = RoadScene.LiveTiles();
        Assert.Equal(2, tiles.Count);
        Assert.Equal(RoadScene.FirstTileZ, tiles[0].Transform.Position.Z, 3);
        Assert.Equal(RoadScene.InitialZ, tiles[1].Transform.Position.Z, 3);
        // Tiles must hang under the generator, because it is the container above it that carries
        // them along.
        Assert.All(tiles, t => Assert.Same(road.Generator.Transform, t.Transform.Parent));
    }

    [Fact]
    public void A_reused_tile_gets_the_templates_own_scale_and_rotation_back()
    {
        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Template tile = RoadScene.Tile("RoadTile_Turned", new Vector3(1f, 2f, 1f), turned);
        var road = new RoadScene(tiles: tile);

        SceneObject first = road.Generator.InitTileManually(new Vector3(0f, 0f, 5f))!;
        // Scale and rotation are spoiled on purpose before recycling, so a pool that handed the
        // tile back untouched would be caught.
        first.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        first.Transform.LocalRotation = Quaternion.Identity;
        first.Recycle();
        SceneObject again = road.Generator.InitTileManually(new Vector3(0f, 0f, 7f))!;

        Assert.Same(first, again);
        Assert.Equal(new Vector3(1f, 2f, 1f), again.Transform.LocalScale);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, again.Transform.LocalRotation)) > 0.9999f);
        Assert.Equal(new Vector3(0f, 0f, 7f), again.Transform.Position);
    }

    [Fact]
    public void A_theme_with_one_template_lays_that_template_every_time()
    {
        Template only = RoadScene.Tile("RoadTile_Only");
        var road = new RoadScene(tiles: only);
        road.Generator.Launch();
        Runtime.Advance(3f, Dt);

        Assert.All(RoadScene.LiveTiles(), t => Assert.Same(only, t.SourceTemplate));
        Assert.Same(only, road.Generator.GetRandomRoadTile());
    }

    /// <summary>
    /// Expected ends are the normalised direction times 10 units. For (3, 0, 4) the length is 5,
    /// giving (0.6, 0, 0.8) and an end at 6 and 8. A zero or almost zero direction must give no
    /// movement: 0.000009 normalised would otherwise carry the container 10 units.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0.000009f, 0f, 0f)]
    [InlineData(0f, 0f, -4f, 0f, -10f)]
    [InlineData(3f, 0f, 4f, 6f, 8f)]
    public void The_container_moves_along_its_unit_direction_each_physics_step(float x, float y, float z, float endX, float endZ)
    {
        var road = new RoadScene(speed: 10f, direction: new Vector3(x, y, z));

        Runtime.Advance(1f, Dt);

        Vector3 at = road.Container.Transform.Position;
        Assert.Equal(endX, at.X, 2);
        Assert.Equal(endZ, at.Z, 2);
        Assert.Equal(10f, road.Container.GetSpeed());
    }

    [Fact]
    public void A_tail_touching_an_untagged_collider_stays_and_a_head_at_the_trigger_posts_the_event()
    {
        var road = new RoadScene(speed: 20f);
        road.Trigger.Tag = "Untagged";
        int posts = 0;
        EventDispatcher.RegisterListener(EventKeys.GENERATE_NEW_ROAD_PART, _ => posts++);
        SceneObject tile = road.Generator.InitTileManually(new Vector3(0f, 0f, 0f))!;

        // 1.5 s at 20 is 30 units, which puts the head at -35 and the tail at -25. Both ends have
        // then crossed the wall at -20, so only the missing tag explains why nothing happened.
        Runtime.Advance(1.5f, Dt);
        Assert.True(tile.ActiveSelf);
        Assert.Equal(0, posts);

        road.Trigger.Tag = "RoadTrigger";
        // A second tile is needed because the first has already passed the wall. Its head and its
        // tail both cross in the next 1.5 s, yet one post is expected, so the tail must not post.
        road.Generator.InitTileManually(new Vector3(0f, 0f, 0f));
        Runtime.Advance(1.5f, Dt);
        Assert.Equal(1, posts);
    }
}
