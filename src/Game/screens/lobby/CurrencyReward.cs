using System.Numerics;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.Tweening;

namespace DunVortle.UI
{
    /// <summary>The flying-currency effect: icons jump out of the effect's place and fly to a target, then a sound plays.</summary>
    public class CurrencyReward : Component
    {
        public const float Stagger = 0.05f;
        public const float JumpSeconds = 0.4f;
        public const float JumpHeight = 5f;
        public const float PauseSeconds = 0.1f;
        public const float FlySeconds = 0.4f;

        /// <summary>How many icons fly: from min up to max, max excluded.</summary>
        public (int min, int max) rndObjectCount;

        /// <summary>Range of an icon's sideways jump.</summary>
        public Vector2 rndX = new(-200f, -100f);

        /// <summary>Range of an icon's vertical jump.</summary>
        public Vector2 rndY = new(-100f, -50f);

        /// <summary>One flying icon.</summary>
        public Template? objProtoform;

        /// <summary>Where the icons fly to.</summary>
        public SceneObject? target;

        /// <summary>Holds the icons while they fly; the effect's own transform when unset.</summary>
        public Transform? objContainer;

        /// <summary>Played once every icon has arrived.</summary>
        public AudioClip? clip;

        /// <summary>Throws the icons when the effect is shown; nothing otherwise.</summary>
        public void Reward()
        {
            if (SceneObject.ActiveInHierarchy)
            {
                SpawnObject(objProtoform, target);
            }
        }

        /// <summary>Throws copies of <paramref name="template"/> at <paramref name="target"/>; the sequence of every icon.</summary>
        public Sequence SpawnObject(Template? template, SceneObject? target)
        {
            Sequence all = Tween.Sequence();
            int count = Platform.Random.Range(rndObjectCount.min, rndObjectCount.max);
            Vector3 destination = target.IsAlive() ? target!.Transform.Position : Transform.Position;
            Transform parent = objContainer.IsAlive() ? objContainer! : Transform;
            for (int i = 0; template != null && i < count; i++)
            {
                SceneObject icon = Objects.Instantiate(template, parent);
                icon.Transform.Position = Transform.Position;
                all.Insert(i * Stagger, Fly(icon, destination));
            }

            // The sound closes the timeline, so a caller may set its own completion.
            AudioClip? sound = clip;
            all.AppendCallback(() => SoundManager.PlayEffect(sound));
            return all;
        }

        private Sequence Fly(SceneObject icon, Vector3 destination)
        {
            float dx = Platform.Random.Range(rndX.X, rndX.Y);
            float dy = Platform.Random.Range(rndY.X, rndY.Y);
            Vector3 local = icon.Transform.LocalPosition;
            Sequence flight = Tween.Sequence();
            flight.AppendCallback(() =>
            {
                if (icon.IsAlive())
                {
                    icon.SetActive(true);
                }
            });
            flight.Append(icon.Transform.LocalJump(new Vector3(local.X + dx, local.Y + dy, local.Z), JumpHeight, 1, JumpSeconds));
            flight.AppendInterval(PauseSeconds);
            flight.Append(icon.Transform.MoveTo(destination, FlySeconds));
            flight.AppendCallback(() => Objects.Destroy(icon));
            return flight;
        }
    }
}
