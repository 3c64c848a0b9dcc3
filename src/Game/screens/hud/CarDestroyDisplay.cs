/*
 * Builds one node per vehicle of the running level and marks them in array order as
 * EC_EnemyCarDestroy events arrive. Start builds the nodes before it registers the listeners, so
 * an event finds the array filled. The counter is the index of the next node to mark, which is why
 * SetCount zeroes it along with the rebuild. EC_LevelClear marks whatever is left and moves the
 * counter to the end, so later calls to Increase change nothing until SetCount runs.
 */
using DunVortle.Game;
using DunVortle.GamePlay;
using Platform;
using Platform.Feedback;

namespace DunVortle.UI
{
    /// <summary>The run's car-destroy counter: one node per vehicle of the level, marked one by one as they go.</summary>
    public class CurrentLevelCarDestroyDisplay : Component
    {
        /// <summary>Template of one node; carries a <see cref="CarDestroyNode"/>.</summary>
        public Template? nodeProtoform;

        public CarDestroyNode[] nodes = Array.Empty<CarDestroyNode>();

        /// <summary>The running level, taken from the run context at start.</summary>
        public LevelData? current;

        public Transform? nodesContainer;
        public int currentCarDestroyed;

        private GamePlayEventDelegate<EC_EnemyCarDestroy>? carListener;
        private GamePlayEventDelegate<EC_LevelClear>? clearListener;

        /// <summary>Rebuilds the counter with <paramref name="count"/> unmarked nodes.</summary>
        public void SetCount(int count)
        {
            currentCarDestroyed = 0;
            Build(count);
        }

        /// <summary>Marks the next node; with every node marked nothing changes.</summary>
        public void Increase()
        {
            // With 3 nodes the counter passes at 0, 1 and 2; at 3 a further event stops here.
            if (currentCarDestroyed < 0 || currentCarDestroyed >= nodes.Length)
            {
                return;
            }

            if (nodes[currentCarDestroyed].IsAlive())
            {
                nodes[currentCarDestroyed].DisplayDestroyedIcon(true);
            }

            // Advances even when the node is no longer alive, so a lost node uses up its turn and
            // does not block those after it.
            currentCarDestroyed++;
        }

        protected override void Start()
        {
            current = GameContext.Instance?.CurrentLevelData;
            Build(current?.GetNumVehiclesInGame() ?? 0);
            carListener = OnCarDestroy;
            clearListener = OnLevelClear;
            EC_EnemyCarDestroy.RegisterListener(carListener);
            EC_LevelClear.RegisterListener(clearListener);
        }

        protected override void OnDestroy()
        {
            // The delegate stays null if Start never ran, and then there is nothing to remove.
            if (carListener != null && GamePlayEventResolver<EC_EnemyCarDestroy>.IsInitialised)
            {
                EC_EnemyCarDestroy.RemoveListener(carListener);
            }

            if (clearListener != null && GamePlayEventResolver<EC_LevelClear>.IsInitialised)
            {
                EC_LevelClear.RemoveListener(clearListener);
            }
        }

        private void OnCarDestroy(EC_EnemyCarDestroy context)
        {
            Log.Info("CurrentLevelCarDestroyDisplay - Count");
            Increase();
        }

        private void OnLevelClear(EC_LevelClear context)
        {
            foreach (CarDestroyNode node in nodes)
            {
                if (node.IsAlive())
                {
                    node.DisplayDestroyedIcon(true);
                }
            }

            currentCarDestroyed = nodes.Length;
        }

        private void Build(int count)
        {
            Transform container = nodesContainer.IsAlive() ? nodesContainer! : Transform;
            container.DestroyAllChildren();
            // A negative capacity would make the list constructor throw; with the clamp, a count
            // of -1 gives an empty array.
            var built = new List<CarDestroyNode>(Math.Max(0, count));
            for (int i = 0; i < count && nodeProtoform != null; i++)
            {
                CarDestroyNode? node = Objects.Instantiate<CarDestroyNode>(nodeProtoform, container);
                if (node == null)
                {
                    // Skipping a null result keeps nulls out of the array, which may then be
                    // shorter than count; Increase therefore goes by nodes.Length.
                    continue;
                }

                node.SceneObject.SetActive(true);
                built.Add(node);
            }

            nodes = built.ToArray();
        }
    }

    /// <summary>One node of the car-destroy counter.</summary>
    public class CarDestroyNode : Component
    {
        /// <summary>The mark of a destroyed vehicle.</summary>
        public SceneObject? destroyedIcon;

        // A node marked before its first frame keeps the mark.
        private bool marked;

        public void DisplayDestroyedIcon(bool value)
        {
            // Stored before the icon check because Start reads it to decide whether to hide the
            // icon.
            marked = value;
            if (destroyedIcon.IsAlive())
            {
                destroyedIcon!.SetActive(value);
            }
        }

        protected override void Start()
        {
            if (!marked)
            {
                DisplayDestroyedIcon(false);
            }
        }
    }
}
