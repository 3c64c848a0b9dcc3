using DunVortle.Game;
using Platform;
using Tavik.AdvancedSystem;

namespace DunVortle.GamePlay
{
    public delegate void GamePlayEventDelegate<T>(T context);

    /// <summary>Base of every gameplay event record; a producer builds one and dispatches it once.</summary>
    public abstract class GamePlayEventContext
    {
        public abstract void Dispatch();
    }

    /// <summary>An event record type with its listeners kept by the one resolver of that type.</summary>
    public abstract class GamePlayEventContext<T> : GamePlayEventContext
        where T : GamePlayEventContext<T>
    {
        public static void RegisterListener(GamePlayEventDelegate<T> func) => GamePlayEventResolver<T>.RegisterListener(func);

        public static void RemoveListener(GamePlayEventDelegate<T> func) => GamePlayEventResolver<T>.RemoveListener(func);

        public override void Dispatch() => GamePlayEventResolver<T>.DispatchEvent((T)this);
    }

    /// <summary>
    /// The process-wide listeners of one event record type. Listeners are called in registration order over the set
    /// that stood when the dispatch began, so one that registers or removes listeners mid-dispatch skips nobody.
    /// </summary>
    public sealed class GamePlayEventResolver<T>
        where T : GamePlayEventContext
    {
        private const string RegisterError = "Please call init for GamePlayEventResolver<T> first";

        private static readonly string DispatchError = "Please call init for GamePlayEventResolver<" + typeof(T).FullName + "> first";
        private static readonly string DispatchLine = "Event dispatch" + typeof(T).FullName;

        private static GamePlayEventResolver<T>? instance;

        // A fresh world stands for a fresh process.
        static GamePlayEventResolver() => Runtime.AfterReset += () => instance = null;

        // Replaced, never changed in place, so a running dispatch keeps the array it started with.
        private GamePlayEventDelegate<T>[] delegates = Array.Empty<GamePlayEventDelegate<T>>();

        public static bool IsInitialised => instance != null;

        /// <summary>The number of listeners registered now.</summary>
        public static int ListenerCount => instance?.delegates.Length ?? 0;

        public static void Init() => instance = new GamePlayEventResolver<T>();

        public static void RegisterListener(GamePlayEventDelegate<T> func)
        {
            if (instance == null)
            {
                Log.Error(RegisterError);
                return;
            }

            if (func == null)
            {
                return;
            }

            GamePlayEventDelegate<T>[] old = instance.delegates;
            var grown = new GamePlayEventDelegate<T>[old.Length + 1];
            Array.Copy(old, grown, old.Length);
            grown[old.Length] = func;
            instance.delegates = grown;
        }

        /// <summary>Removes the latest registration equal to <paramref name="func"/>; an unknown one changes nothing.</summary>
        public static void RemoveListener(GamePlayEventDelegate<T> func)
        {
            if (instance == null)
            {
                Log.Error(RegisterError);
                return;
            }

            GamePlayEventDelegate<T>[] old = instance.delegates;
            int index = -1;
            for (int i = old.Length - 1; i >= 0; i--)
            {
                if (old[i].Equals(func))
                {
                    index = i;
                    break;
                }
            }

            if (index < 0)
            {
                return;
            }

            if (old.Length == 1)
            {
                instance.delegates = Array.Empty<GamePlayEventDelegate<T>>();
                return;
            }

            var shrunk = new GamePlayEventDelegate<T>[old.Length - 1];
            Array.Copy(old, 0, shrunk, 0, index);
            Array.Copy(old, index + 1, shrunk, index, old.Length - index - 1);
            instance.delegates = shrunk;
        }

        public static void DispatchEvent(T context)
        {
            // Whatever happens after the run has ended (late deaths, cars leaving the road) counts for nobody.
            if (GameContext.IsEnd())
            {
                return;
            }

            if (instance == null)
            {
                Log.Error(DispatchError);
                return;
            }

            Log.Info(DispatchLine);
            GamePlayEventDelegate<T>[] listeners = instance.delegates;
            for (int i = 0; i < listeners.Length; i++)
            {
                try
                {
                    listeners[i](context);
                }
                catch (Exception e)
                {
                    // One failing listener must not keep the event from the others.
                    Log.Exception(e);
                }
            }
        }
    }

    /// <summary>Creates the resolvers of every gameplay event type, once per process.</summary>
    public static class GamePlayEventInitializer
    {
        public static void InitAllEventResovlers()
        {
            Log.Info("Initializing gameplay event resolvers");
            GamePlayEventResolver<EC_EnemyHeadShot>.Init();
            GamePlayEventResolver<EC_EnemyCarDestroy>.Init();
            GamePlayEventResolver<EC_EnemyDestroy>.Init();
            GamePlayEventResolver<EC_EnemyWheelDestroyByBullet>.Init();
            GamePlayEventResolver<EC_LevelClear>.Init();
            GamePlayEventResolver<EC_PlayerDead>.Init();
        }
    }

    /// <summary>A gunman's head hit zone reached zero hit points.</summary>
    public sealed class EC_EnemyHeadShot : GamePlayEventContext<EC_EnemyHeadShot>
    {
    }

    /// <summary>An enemy vehicle left the road, wrecked or through the destroy trigger.</summary>
    public sealed class EC_EnemyCarDestroy : GamePlayEventContext<EC_EnemyCarDestroy>
    {
        public EC_EnemyCarDestroy(EnemyCarController? currentCar, bool byBullet, bool bySkill)
        {
            this.currentCar = currentCar;
            this.byBullet = byBullet;
            this.bySkill = bySkill;
        }

        /// <summary>The vehicle that was taken off the road.</summary>
        public EnemyCarController? currentCar;
        public bool byBullet;
        public bool bySkill;
    }

    /// <summary>A level was won; <see cref="level"/> is the player's level index, counted from 0.</summary>
    public sealed class EC_LevelClear : GamePlayEventContext<EC_LevelClear>
    {
        public EC_LevelClear(int level) => this.level = level;

        public int level;

        // The analytics line goes out even when the dispatch itself is dropped.
        public override void Dispatch()
        {
            if (level % 5 == 0)
            {
                TrackingManager.Log("level_clear", "level", level);
            }

            base.Dispatch();
        }
    }

    /// <summary>An enemy was killed: a gunman, a boss car or a helicopter.</summary>
    public sealed class EC_EnemyDestroy : GamePlayEventContext<EC_EnemyDestroy>
    {
        public EC_EnemyDestroy(bool byBullet, bool bySkill, bool isBoss)
        {
            this.byBullet = byBullet;
            this.bySkill = bySkill;
            this.isBoss = isBoss;
        }

        public bool byBullet;
        public bool bySkill;
        public bool isBoss;
    }

    /// <summary>A wheel of an enemy car reached zero hit points.</summary>
    public sealed class EC_EnemyWheelDestroyByBullet : GamePlayEventContext<EC_EnemyWheelDestroyByBullet>
    {
        public EC_EnemyWheelDestroyByBullet(bool byBullet, bool bySkill)
        {
            this.byBullet = byBullet;
            this.bySkill = bySkill;
        }

        public bool byBullet;
        public bool bySkill;
    }

    /// <summary>The player's character died.</summary>
    public sealed class EC_PlayerDead : GamePlayEventContext<EC_PlayerDead>
    {
    }
}
