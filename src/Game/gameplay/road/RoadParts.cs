using Norva.Utilities;
using Platform;
using Platform.Physics;

/// <summary>The keys of the game's own events on the text-keyed bus.</summary>
public static class EventKeys
{
    public const string GENERATE_NEW_ROAD_PART = "generate_new_road_part";
}

/// <summary>Marks a road tile.</summary>
public class Road : Component
{
}

/// <summary>The front of a road tile: tells the bus when it reaches the road's trigger.</summary>
public class RoadHead : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag(RoadTail.RoadTriggerTag))
        {
            EventDispatcher.PostEvent(EventKeys.GENERATE_NEW_ROAD_PART);
        }
    }
}

/// <summary>The back of a road tile: once it passes the road's trigger the tile goes back to the pool.</summary>
public class RoadTail : Component
{
    public const string RoadTriggerTag = "RoadTrigger";

    /// <summary>The tile's own scene object.</summary>
    public SceneObject? currentRoad;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag(RoadTriggerTag))
        {
            return;
        }

        SceneObject? tile = currentRoad ?? GetComponentInParent<Road>()?.SceneObject;
        tile?.Recycle();
    }
}

/// <summary>The moving container of the road; everything that rides the road reads its speed here.</summary>
public class RoadContainer : Component
{
    public MoveByTranslate? moveByTranslate;

    /// <summary>The road speed, in units per second.</summary>
    public float GetSpeed() => moveByTranslate != null ? moveByTranslate.speed : 0f;

    protected override void OnCreate() => moveByTranslate = GetComponent<MoveByTranslate>();
}
