/*
 * Runs the phase of a level in which enemies are sent. Entry fills and shuffles the queue and arms
 * the first attempt; each frame advances the spawn clock, whose callback handles the queue's head
 * and arms the next attempt. The run context is shared by both sides: spawning records vehicles in
 * it, and the destroy listener takes them out again. A win can therefore come from either path,
 * through the same check, while the player's death sets a loss; both then switch to the end state.
 */
using Norva.Utilities;
using Platform;
using Platform.Feedback;
using DunVortle.GamePlay;
using Tavik.StateMachine.Behavior;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.Game
{
    /// <summary>
    /// The run's "Process": sends the level's vehicles from one shuffled queue, one attempt at a time while lanes are
    /// free, and wins once the queue is empty and no living enemy is left; the player's death loses.
    /// </summary>
    public class GameProcessState : StateComponent<GameContext>
    {
        public EnemyCarGenerator? enemyGenerator;
        public RoadContainer? roadContainer;

        /// <summary>The spawn clock, made at every entry.</summary>
        public Timer? timer;

        /// <summary>The queue: <see cref="CarInfo"/> and <see cref="HelicopterInfo"/> entries.</summary>
        public List<object?> listVehicles = new();

        // One element re-armed for every attempt, so the spawn clock allocates nothing.
        private const string AttemptTag = "spawn_attempt";

        private readonly TimerElement attemptElement = new();
        private readonly List<Transform> freeLanes = new();
        private GamePlayEventDelegate<EC_EnemyCarDestroy>? carListener;
        private GamePlayEventDelegate<EC_PlayerDead>? deathListener;
        /// <summary>
        /// Set on the first entry and reused, so re-arming creates no new delegate.
        /// </summary>
        private Action? attempt;

        public override string ID => GameStateMachineKeys.PROCESS;

        public override void OnEnter()
        {
            Log.Info("GameProcessState - OnEnter");
            timer = new Timer();
            attempt ??= ScheduleGenerateEnemies;
            // The first attempt falls due 1 to 2 seconds after entry. The queue is filled below,
            // before OnUpdate can advance this clock.
            timer.Rearm(AttemptTag, attemptElement, Platform.Random.Range(1f, 2f), attempt);

            listVehicles.Clear();
            LevelData? level = Context?.CurrentLevelData;
            if (level != null)
            {
                foreach (CarInfo car in level.CarsInLevel)
                {
                    listVehicles.Add(car);
                }

                foreach (HelicopterInfo helicopter in level.HelicoptersInLevel)
                {
                    listVehicles.Add(helicopter);
                }
            }

            // Cars were added before helicopters, so without the shuffle every helicopter would
            // come last.
            listVehicles.Shuffle();
        }

        public override void OnUpdate() => timer?.Update(Clock.DeltaTime);

        public override void OnExit()
        {
        }

        /// <summary>A debug button: wins the level at once, while enemies are being sent.</summary>
        public void SkipLevelInstantly()
        {
            if (StateMachine?.GetCurrentState() != GameStateMachineKeys.PROCESS)
            {
                return;
            }

            Win();
        }

        /// <summary>A free lane picked at random, or none.</summary>
        public Transform? GetAvailableLane()
        {
            GameContext? context = Context;
            if (context == null)
            {
                return null;
            }

            freeLanes.Clear();
            foreach (Transform lane in context.CarTargets)
            {
                if (lane != null && context.IsLaneFree(lane))
                {
                    freeLanes.Add(lane);
                }
            }

            // The upper bound is exclusive: three free lanes give an index of 0, 1 or 2. An empty
            // list has no index to draw, so it is tested first.
            Transform? picked = freeLanes.Count == 0 ? null : freeLanes[Platform.Random.Range(0, freeLanes.Count)];
            freeLanes.Clear();
            return picked;
        }

        public EnemyCarController? GenerateEnemyCar(CarInfo carInfo)
        {
            Transform? lane = GetAvailableLane();
            // Null tells the caller that nothing was sent, so the car keeps its place in the
            // queue.
            if (lane == null || enemyGenerator == null || Context == null)
            {
                return null;
            }

            EnemyCarController? car = enemyGenerator.Generate(carInfo, lane);
            if (car != null)
            {
                // Marks the lane as held by this car until OnEnemyCarDestroyed asks the context to
                // release it.
                Context.LaneMapEnemies[lane] = car;
                car.SetRoadContainer(roadContainer);
            }

            return car;
        }

        public HelicopterController? GenerateHelicopter(HelicopterInfo helicopterInfo)
        {
            GameContext? context = Context;
            if (enemyGenerator == null || context == null)
            {
                return null;
            }

            Transform? first = NorvaUtil.RandomSelect(context.HeliTargets);
            HelicopterController? helicopter = enemyGenerator.Generate(helicopterInfo, first, context.HeliTargets);
            if (helicopter != null)
            {
                // While this one is alive, the next helicopter in the queue is put back instead of
                // sent.
                context.CurrentHelicopter = helicopter;
                helicopter.SetRoadContainer(roadContainer);
            }

            return helicopter;
        }

        /// <summary>True when the queue is empty and every lane is clear.</summary>
        public bool CheckIfGameOver()
        {
            // A missing context counts as not clear, so it cannot produce a win.
            bool clear = Context != null && Context.CheckIfAllLanesClear();
            Log.Info(string.Format("CheckIfGameOver: VehiclesCount: {0}, AllLanesClear: {1}", listVehicles.Count, clear ? "True" : "False"));
            return listVehicles.Count == 0 && clear;
        }

        protected override void Start()
        {
            // Listening lasts from Start to OnDestroy, not from OnEnter to OnExit. The fields let
            // OnDestroy remove the same delegates that were registered.
            carListener ??= OnEnemyCarDestroyed;
            deathListener ??= OnPlayerDead;
            EC_EnemyCarDestroy.RegisterListener(carListener);
            EC_PlayerDead.RegisterListener(deathListener);
        }

        protected override void OnDestroy()
        {
            if (carListener != null)
            {
                EC_EnemyCarDestroy.RemoveListener(carListener);
            }

            if (deathListener != null)
            {
                EC_PlayerDead.RemoveListener(deathListener);
            }
        }

        /// <summary>One spawn attempt, then the next one scheduled.</summary>
        private void ScheduleGenerateEnemies()
        {
            // Returning before the re-arm ends the chain of attempts; from here a win comes from
            // OnEnemyCarDestroyed.
            if (listVehicles.Count == 0)
            {
                return;
            }

            object? head = listVehicles[0];
            switch (head)
            {
                case HelicopterInfo helicopter:
                    // An entry without a template can never be sent, and would keep the queue from
                    // emptying, so it is dropped.
                    if (helicopter.Helicopter == null)
                    {
                        RemoveHead();
                    }
                    else if (Context != null && Context.CurrentHelicopter.IsAlive())
                    {
                        // One helicopter at a time: this one waits at the back.
                        listVehicles.RemoveAt(0);
                        // With one helicopter alive, [H2, C1, C2] becomes [C1, C2, H2], so C1 is
                        // tried next. RemoveHead is avoided because its win check would see a
                        // count of 0 when H2 is the only entry, though it is still to be sent.
                        listVehicles.Add(helicopter);
                    }
                    else if (GenerateHelicopter(helicopter) != null)
                    {
                        RemoveHead();
                    }

                    break;
                case CarInfo car:
                    // With no free lane the car stays at the head and holds back everything behind
                    // it, helicopters included.
                    if (car.Car == null || GenerateEnemyCar(car) != null)
                    {
                        RemoveHead();
                    }

                    break;
                default:
                    RemoveHead();
                    break;
            }

            // X and Y are the shortest and longest wait in seconds; without constants both are 0.
            System.Numerics.Vector2 interval = GameConstants.Instance?.ENEMY_GENERATION_INTERVAL ?? default;
            // Also reached when the head was not sent, which makes this the retry.
            timer?.Rearm(AttemptTag, attemptElement, Platform.Random.Range(interval.X, interval.Y), attempt!);
        }

        // The last entry may go after every vehicle already left the road: that is a win too.
        private void RemoveHead()
        {
            listVehicles.RemoveAt(0);
            // A vehicle just sent is already recorded in the context here, since the Generate
            // methods store it before returning.
            if (listVehicles.Count == 0 && CheckIfGameOver())
            {
                Win();
            }
        }

        /// <summary>
        /// Raised when a vehicle is removed, not when it is wrecked, so a wreck can delay the win
        /// by up to 3.5 seconds.
        /// </summary>
        private void OnEnemyCarDestroyed(EC_EnemyCarDestroy context)
        {
            GameContext? run = Context;
            if (run == null)
            {
                return;
            }

            // Must come before the check below, or the vehicle just removed would still count as
            // present.
            run.RemoveCarFromLane(context.currentCar);
            if (context.currentCar is HelicopterController)
            {
                run.CurrentHelicopter = null;
            }

            if (CheckIfGameOver())
            {
                Win();
            }
        }

        private void OnPlayerDead(EC_PlayerDead context)
        {
            if (Context == null)
            {
                return;
            }

            // Set before the switch, so the end state finds the result on entry.
            Context.Result = GameResults.Lose;
            StateMachine?.ChangeState(GameStateMachineKeys.END);
        }

        // The level-clear goes out before the switch, since nothing reaches listeners once the run is in "End".
        private void Win()
        {
            Log.Info("OnEnemyCarDestroyed - Show Result");
            if (Context != null)
            {
                Context.Result = GameResults.Win;
            }

            new EC_LevelClear(UserData.Level.Value).Dispatch();
            StateMachine?.ChangeState(GameStateMachineKeys.END);
        }
    }
}
