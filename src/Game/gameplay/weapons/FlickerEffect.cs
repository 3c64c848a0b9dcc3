using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;
using Material = Platform.UI.Material;

namespace DunVortle
{
    /// <summary>The short colour flash of a hit vehicle, wheel, gun or bomb.</summary>
    public class FlickerEffect : Component
    {
        private const float LoopFlashTime = 0.1f;

        public Color startColor = Color.White;
        public Color endColor = Color.Red;

        /// <summary>Names of further colour properties that flash with the main colour.</summary>
        public List<string> colorRefs = new();

        public MeshRenderer? ren;
        public Tween? flickTween;

        /// <summary>The start value of every listed property the material has.</summary>
        public Dictionary<string, Color> startColorMap = new(StringComparer.Ordinal);

        public Timer timer = new();

        private Action? resetColor;
        private Action? loopStep;

        protected override void OnCreate()
        {
            ren ??= GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
            // Made here, not copied: a copy of a live object must not call back into the original.
            resetColor = ResetColor;
            loopStep = () => Flick(LoopFlashTime);
            startColorMap = new Dictionary<string, Color>(StringComparer.Ordinal);
            if (ren == null)
            {
                return;
            }

            Material? material = ren.SharedMaterial;
            for (int i = 0; i < colorRefs.Count; i++)
            {
                string name = colorRefs[i];
                if (!string.IsNullOrEmpty(name) && material != null && material.HasProperty(name))
                {
                    startColorMap[name] = material.GetColor(name);
                }
            }
        }

        // A copy of the material of its own, so a flash tints only this object.
        protected override void Start()
        {
            if (ren.IsAlive())
            {
                _ = ren!.Material;
            }
        }

        protected override void Update() => timer.Update(Clock.DeltaTime);

        protected override void OnDisable()
        {
            if (ren.IsAlive())
            {
                ren!.Color = startColor;
            }
        }

        protected override void OnDestroy() => flickTween?.Kill();

        /// <summary>One flash of <paramref name="time"/> seconds of real time; an earlier pending restore still runs.</summary>
        public void Flick(float time)
        {
            ChangeAllColor(endColor);
            flickTween = Tween.DelayedCall(time, resetColor ??= ResetColor, ignoreTimeScale: true);
        }

        /// <summary>A 0.1 s flash every <paramref name="interval"/> seconds for as long as the component lives.</summary>
        public void LoopFlick(float interval)
        {
            loopStep ??= () => Flick(LoopFlashTime);
            timer.After(interval, loopStep, repeatable: true);
        }

        public void ChangeAllColor(Color color)
        {
            if (!ren.IsAlive())
            {
                return;
            }

            Material material = ren!.Material;
            material.Color = color;
            foreach (string name in startColorMap.Keys)
            {
                material.SetColor(name, color);
            }
        }

        public void ResetColor()
        {
            if (!ren.IsAlive())
            {
                return;
            }

            Material material = ren!.Material;
            material.Color = startColor;
            foreach (KeyValuePair<string, Color> pair in startColorMap)
            {
                material.SetColor(pair.Key, pair.Value);
            }
        }
    }
}
