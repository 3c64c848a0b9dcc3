/*
 * Builds a moving container with a generator below it and a tagged trigger wall, and exposes them
 * so that a test can steer each one. Nothing is laid until the test calls the generator. The two
 * laying points are not children of the container, so they stay put in the world while laid tiles
 * ride away from them; the spacing of tiles is therefore speed times the time between layings.
 * Tile makes the templates, and LiveTiles reads the outcome back sorted by z.
 */
using System.Numerics;
using DunVortle;
using Platform;
using Platform.Physics;

namespace Game.Tests.Road;

/// <summary>
/// A small road: a container moving toward -z, a generator riding it, still marker points ahead and a
/// "RoadTrigger" wall behind. Tiles are 10 long, with the head at the leading end and the tail at the trailing one.
/// </summary>
internal sealed class RoadScene
{
    public const float TileLength = 10f;
    public const float FirstTileZ = 30f;
    public const float InitialZ = 40f;
    public const float TriggerZ = -20f;

    /// <summary>
    /// At the default speed a tile's length passes in 10 / 20 = 0.5 s. The default cadence sits
    /// just below that, because the generator fires on the first physics step after the delay has
    /// been exceeded.
    /// </summary>
    public RoadScene(float speed = 20f, float cadence = 0.49f, Vector3? direction = null, params Template[] tiles)
    {
        var containerObject = new SceneObject("RoadContainer");
        Move = containerObject.AddComponent<MoveByTranslate>();
        Move.Direction = direction ?? new Vector3(0f, 0f, -1f);
        Move.speed = speed;
        Container = containerObject.AddComponent<RoadContainer>();

        var generatorObject = new SceneObject("RoadGenerator");
        generatorObject.Transform.SetParent(containerObject.Transform, false);
        Generator = generatorObject.AddComponent<RoadGenerator>();
        Generator.firstTilePos = Point("FirstTilePos", FirstTileZ);
        Generator.initialPos = Point("InitialPos", InitialZ);
        Generator.timeBtwSequenceTiles = cadence;
        Theme = new ThemeData { Name = "Theme" };
        Theme.RoadTileProtoforms.AddRange(tiles.Length > 0 ? tiles : new[] { Tile("RoadTile_A") });
        Generator.ThemeData = Theme;

        Trigger = new SceneObject("RoadTriggerWall") { Tag = "RoadTrigger" };
        Trigger.Transform.Position = new Vector3(0f, 0f, TriggerZ);
        BoxCollider wall = Trigger.AddComponent<BoxCollider>();
        wall.Size = new Vector3(20f, 4f, 0.5f);
        wall.IsTrigger = true;
        Trigger.AddComponent<Rigidbody>().IsKinematic = true;
    }

    public MoveByTranslate Move { get; }

    public RoadContainer Container { get; }

    public RoadGenerator Generator { get; }

    public ThemeData Theme { get; }

    public SceneObject Trigger { get; }

    /// <summary>
    /// The factory body runs when an instance is built, not when the template is made, so each new
    /// tile gets its own head and tail objects.
    /// </summary>
    public static Template Tile(string name, Vector3? scale = null, Quaternion? rotation = null) => new(name, () =>
    {
        var root = new SceneObject(name);
        // The global qualifier is needed because plain Road would resolve to this namespace's last
        // part instead of the component.
        root.AddComponent<global::Road>();
        root.Transform.LocalScale = scale ?? Vector3.One;
        root.Transform.LocalRotation = rotation ?? Quaternion.Identity;

        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        // With the tile's centre at 0 the head sits at -5 and the tail at 5, so the head meets the
        // wall 10 units of travel before the tail does.
        head.Transform.LocalPosition = new Vector3(0f, 0f, -TileLength * 0.5f);
        End(head);
        head.AddComponent<RoadHead>();

        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(root.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0f, 0f, TileLength * 0.5f);
        End(tail);
        // The tail sits on a child object, so it is handed the root that stands for the whole
        // tile.
        tail.AddComponent<RoadTail>().currentRoad = root;
        return root;
    });

    /// <summary>The tiles on the road now, nearest first.</summary>
    public static List<SceneObject> LiveTiles() =>
        Objects.FindAll<global::Road>().Select(r => r.SceneObject).OrderBy(o => o.Transform.Position.Z).ToList();

    private static void End(SceneObject end)
    {
        BoxCollider c = end.AddComponent<BoxCollider>();
        c.Size = new Vector3(8f, 0.2f, 0.2f);
        c.IsTrigger = true;
    }

    private static Transform Point(string name, float z)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        return o.Transform;
    }
}
