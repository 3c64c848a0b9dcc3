using System.Numerics;
using Norva.Utilities;
using Platform;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle
{
    /// <summary>Lays a random tile of the level's theme at a fixed point on a fixed cadence, on the physics clock.</summary>
    public class RoadGenerator : Component
    {
        // One element re-armed for every tile, so the cadence allocates nothing.
        private const string CadenceTag = "road_cadence";

        /// <summary>Where new tiles are laid.</summary>
        public Transform? initialPos;

        /// <summary>Where the first tile of a launch is laid.</summary>
        public Transform? firstTilePos;

        /// <summary>Seconds between two tiles: a tile's length over the road speed.</summary>
        public float timeBtwSequenceTiles;

        public ThemeData? ThemeData;

        public Timer timer = new();

        private readonly TimerElement cadence = new();
        private Action? generateNext;

        public void Launch()
        {
            InitTileManually(firstTilePos != null ? firstTilePos.Position : Transform.Position);
            InitTileManually(initialPos != null ? initialPos.Position : Transform.Position);
            ScheduleNext();
        }

        /// <summary>Lays one random tile at <paramref name="pos"/>.</summary>
        public SceneObject? InitTileManually(Vector3 pos)
        {
            Template? template = GetRandomRoadTile();
            if (template == null)
            {
                Log.Warning("The road has no tile to lay");
                return null;
            }

            SceneObject? tile = template.Spawn(Transform);
            if (tile == null)
            {
                return null;
            }

            // A pooled tile may have been turned or scaled since it was made.
            tile.Transform.Position = pos;
            tile.Transform.LocalRotation = template.LocalRotation;
            tile.Transform.LocalScale = template.LocalScale;
            return tile;
        }

        public void GenerateNewRoadPart()
        {
            InitTileManually(initialPos != null ? initialPos.Position : Transform.Position);
            ScheduleNext();
        }

        public Template? GetRandomRoadTile() => ThemeData == null ? null : NorvaUtil.RandomSelect(ThemeData.RoadTileProtoforms);

        protected override void OnCreate()
        {
            timer = new Timer();
        }

        protected override void OnPhysicsStep() => timer.Update(Clock.FixedDeltaTime);

        private void ScheduleNext()
        {
            generateNext ??= GenerateNewRoadPart;
            timer.Rearm(CadenceTag, cadence, timeBtwSequenceTiles, generateNext);
        }
    }
}
