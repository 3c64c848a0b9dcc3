using Platform;

namespace Norva.Utilities
{
    /// <summary>The first loaded data asset of a type, looked up again once it is unloaded.</summary>
    internal static class DatacardCache<T>
        where T : DataAsset
    {
        private static T? _instance;

        public static T? Get()
        {
            if (_instance == null || !_instance.IsLoaded)
            {
                _instance = DataAssets.FindFirst<T>();
            }

            return _instance;
        }
    }

    /// <summary>A singleton over an editor-made data asset: the first loaded asset of its type.</summary>
    public abstract class SingletonDatacard<T> : DataAsset
        where T : DataAsset
    {
        public static T? Instance => DatacardCache<T>.Get();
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
        public static T? Instance => Norva.Utilities.DatacardCache<T>.Get();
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
