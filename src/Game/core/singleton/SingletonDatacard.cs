using Platform;

namespace Norva.Utilities
{
    /// <summary>A singleton over an editor-made data asset: the first loaded asset of its type.</summary>
    public abstract class SingletonDatacard<T> : DataAsset
        where T : DataAsset
    {
        private static T? _instance;

        public static T? Instance
        {
            get
            {
                if (_instance == null || !_instance.IsLoaded)
                {
                    _instance = DataAssets.FindFirst<T>();
                }

                return _instance;
            }
        }
    }
}

namespace Norva.Lib
{
    /// <summary>Base of the library's data-asset singletons; a reference component lets them initialise.</summary>
    public abstract class SingletonDatacard : DataAsset
    {
        public virtual void OnAwake()
        {
        }
    }

    public abstract class SingletonDatacard<T> : SingletonDatacard
        where T : DataAsset
    {
        private static T? _instance;

        public static T? Instance
        {
            get
            {
                if (_instance == null || !_instance.IsLoaded)
                {
                    _instance = DataAssets.FindFirst<T>();
                }

                return _instance;
            }
        }
    }

    /// <summary>Keeps data assets referenced from a scene and lets each initialise when the scene starts.</summary>
    public class SingletonDatacardReference : Component
    {
        public SingletonDatacard[] datacards = Array.Empty<SingletonDatacard>();

        protected override void OnCreate()
        {
            foreach (SingletonDatacard card in datacards)
            {
                card?.OnAwake();
            }
        }
    }
}
