using Platform;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>An image that, inside a mask, shows only where the mask is absent: a cut-out.</summary>
    public class CutoutMaskUI : Image
    {
        // One copy per image, refreshed when what it copies changes, instead of a new one at every request.
        private Material? cutout;
        private Material? cutoutSource;
        private int cutoutSourceVersion;

        public override Material MaterialForRendering
        {
            get
            {
                Material source = base.MaterialForRendering;
                if (cutout == null || !ReferenceEquals(source, cutoutSource))
                {
                    cutout = new Material(source);
                }
                else if (source.Version != cutoutSourceVersion)
                {
                    cutout.Shader = source.Shader;
                    cutout.CopyPropertiesFromMaterial(source);
                }
                else
                {
                    return cutout;
                }

                cutout.SetInt(Stencil.CompProperty, (int)StencilCompare.NotEqual);
                cutoutSource = source;
                cutoutSourceVersion = source.Version;
                return cutout;
            }
        }
    }
}

namespace Norva.UI.Common
{
    /// <summary>The lifecycle moment at which an <see cref="EventTrigger"/> fires.</summary>
    public enum TriggerType
    {
        OnCreate = 0,
        OnStart = 1,
        OnEnable = 2,
        OnDisable = 3,
    }

    /// <summary>Fires its event list at one lifecycle moment of its object.</summary>
    [StartOrder(-1)]
    public class EventTrigger : Component
    {
        public TriggerType triggerType;
        public SceneEvent onTrigger = new();

        protected override void OnCreate() => Fire(TriggerType.OnCreate);

        protected override void Start() => Fire(TriggerType.OnStart);

        protected override void OnEnable() => Fire(TriggerType.OnEnable);

        protected override void OnDisable() => Fire(TriggerType.OnDisable);

        private void Fire(TriggerType moment)
        {
            if (triggerType == moment)
            {
                onTrigger.Invoke();
            }
        }
    }
}

namespace Norva.UI.Common.BackWardCompability
{
    /// <summary>The interface system's image under the name older scenes use.</summary>
    public class Image : Platform.UI.Image
    {
    }
}
