using Platform;

/// <summary>
/// A component singleton: the one in the scene, else one made on demand on its own object, which alone is
/// kept across scene loads. A second instance destroys its own object when it is created.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component
{
    private const string DuplicateError =
        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.";

    private static readonly List<T> Found = new();
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance.IsAlive())
            {
                return _instance!;
            }

            Objects.FindAll(Found);
            _instance = Found.Count > 0 ? Found[0] : null;
            int count = Found.Count;
            Found.Clear();
            if (count > 1)
            {
                Log.Error(DuplicateError);
                return _instance!;
            }

            if (_instance == null)
            {
                var holder = new SceneObject("(singleton) " + typeof(T).FullName);
                var made = (T)holder.AddComponent(typeof(T));
                _instance ??= made;
                Objects.KeepAcrossLoads(holder);
            }

            return _instance;
        }
    }

    protected override void OnCreate()
    {
        if (!_instance.IsAlive())
        {
            _ = Instance;
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Objects.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
