/*
 * Checks how several kinds of singleton are created, found, duplicated and released: scene
 * components, ones built from a resource template, plain disposable objects and data assets. The
 * small sealed types give each base class a concrete type to work on. Two of them keep static
 * records that outlive a test, so the test constructor resets these before each one. Tests read
 * Instance, load scenes or run a frame, and compare the object and the captured log with what they
 * expect.
 */
using Norva.Lib;
using Platform;

/// <summary>A singleton type without a namespace.</summary>
public sealed class GlobalService : Singleton<GlobalService>
{
}

namespace Game.Tests.Singletons
{
    public sealed class Service : Singleton<Service>
    {
    }

    public sealed class Bound : SingletonBind<Bound>
    {
        /// <summary>
        /// Static, so it counts across instances and shows whether a duplicate ran OnAwake as well.
        /// </summary>
        public static int Awakes;

        protected override void OnAwake() => Awakes++;
    }

    public sealed class Free : SingletonFreeAlive<Free>
    {
    }

    public sealed class FromResource : SingletonResource<FromResource>
    {
    }

    /// <summary>
    /// The qualified name picks the Norva.Lib base, whose instances are made with new and released
    /// with Dispose instead of living on a scene object.
    /// </summary>
    public sealed class Plain : Norva.Lib.Singleton<Plain>
    {
        /// <summary>
        /// Counted per instance, so a test can tell which object ran OnDispose and how often.
        /// </summary>
        public int disposed;

        protected override void OnDispose() => disposed++;
    }

    public sealed class Tuning : Norva.Utilities.SingletonDatacard<Tuning>
    {
    }

    public sealed class Card : SingletonDatacard<Card>
    {
        /// <summary>
        /// Records names in the order the assets awake. The list is static and must be cleared
        /// before each test.
        /// </summary>
        public static readonly List<string> Awoken = new();

        public override void OnAwake() => Awoken.Add(Name);
    }

    public sealed class SingletonTests : GameTest
    {
        public SingletonTests()
        {
            Bound.Awakes = 0;
            Card.Awoken.Clear();
            // An empty scene is enough here: loading it is what removes objects that are not kept
            // across loads.
            Scenes.Register("Other", () => { });
        }

        [Fact]
        public void A_singleton_made_on_demand_is_one_named_object_kept_across_scene_loads()
        {
            Service first = Service.Instance;

            // The name is the prefix plus the full type name, which is why the type without a
            // namespace yields just "(singleton) GlobalService" below.
            Assert.Equal("(singleton) Game.Tests.Singletons.Service", first.Name);
            Assert.Same(first, Service.Instance);
            Scenes.Load("Other");
            Assert.Same(first, Service.Instance);
            Assert.True(first.IsAlive());
            Assert.Single(Objects.FindAll<Service>());
            Assert.Equal("(singleton) GlobalService", GlobalService.Instance.Name);
        }

        [Fact]
        public void Two_in_a_loaded_scene_log_the_error_and_the_second_destroys_its_own_object()
        {
            Scenes.Register("Two", () =>
            {
                new SceneObject("a").AddComponent<Service>();
                new SceneObject("b").AddComponent<Service>();
            });
            using var log = LogCapture.Install();

            Scenes.Load("Two");
            // Both references are taken before the frame runs, while the second object can still
            // be found. Afterwards the array is the only way to ask whether it is alive.
            Service[] both = Objects.FindAll<Service>().ToArray();
            // The second component removes its own object during this frame, so the checks on
            // survival and on the single error come after it.
            Runtime.Frame(0.1f);

            Assert.Equal(1, log.Count(LogType.Error));
            Assert.True(log.Contains(LogType.Error, "there should never be more than 1 singleton!"));
            Assert.Same(both[0], Service.Instance);
            Assert.False(both[1].IsAlive());
        }

        [Fact]
        public void A_placed_singleton_goes_with_its_scene_and_the_next_use_makes_one()
        {
            var placed = new SceneObject("placed").AddComponent<Service>();
            Assert.Same(placed, Service.Instance);

            // Unlike an instance made on demand, the placed one is not carried over, so the next
            // read of Instance has to build a new object with the generated name.
            Scenes.Load("Other");

            Service next = Service.Instance;
            Assert.NotSame(placed, next);
            Assert.StartsWith("(singleton) ", next.Name);
        }

        [Fact]
        public void A_duplicate_library_singleton_warns_and_goes_at_once_and_the_first_stays_registered()
        {
            var first = new SceneObject("first").AddComponent<Bound>();
            // Installed after the first component exists, so the log covers only what adding the
            // duplicate causes.
            using var log = LogCapture.Install();

            var second = new SceneObject("second").AddComponent<Bound>();

            // No frame is run before this check: the duplicate's whole scene object must be gone
            // as soon as AddComponent returns.
            Assert.False(second.SceneObject.IsAlive());
            Assert.True(log.ContainsExactly(LogType.Warning, "[SolumSingleton] Class Game.Tests.Singletons.Bound is initialized multiple times"));
            Assert.True(Bound.Initialized);
            Assert.Same(first, Bound.Instance);
            // One awake for two added components means the duplicate was turned away before its
            // OnAwake could run.
            Assert.Equal(1, Bound.Awakes);
        }

        [Fact]
        public void A_bound_singleton_missing_from_the_scene_is_an_error_at_every_access()
        {
            using var log = LogCapture.Install();

            // Two reads must give two errors, so the failed lookup is not remembered. That also
            // lets the instance placed further down be found.
            Assert.Null(Bound.Instance);
            Assert.Null(Bound.Instance);
            Assert.Equal(2, log.Count(LogType.Error));
            Assert.True(log.ContainsExactly(LogType.Error, "[Singleton] Class Game.Tests.Singletons.Bound must be added to scene before run!"));

            var placed = new SceneObject("placed").AddComponent<Bound>();
            Assert.Same(placed, Bound.Instance);
        }

        [Fact]
        public void A_free_singleton_is_made_on_its_short_name_and_the_alive_kind_survives_loads()
        {
            using var log = LogCapture.Install();
            // HasInstance only reports: reading it must not create the object, or the creation log
            // expected below would come from the wrong step.
            Assert.False(Free.HasInstance);

            Free made = Free.Instance;

            Assert.True(log.ContainsExactly(LogType.Log, "[Singleton] Class Game.Tests.Singletons.Free not found! Create empty instance"));
            Assert.Equal("Free", made.Name);
            Assert.True(Free.HasInstance);
            Scenes.Load("Other");
            Assert.Same(made, Free.Instance);
        }

        [Fact]
        public void A_resource_singleton_reports_a_wrong_path_and_a_template_without_the_component()
        {
            Assert.Equal("Protoforms/FromResource/FromResource", FromResource.ResourcePath);
            using var log = LogCapture.Install();

            Assert.Null(FromResource.Instance);
            Assert.True(log.ContainsExactly(LogType.Error, "[FromResource] Wrong resources path: Protoforms/FromResource/FromResource!"));

            // This template loads but builds an object without the component. Instance is then
            // null with a different error, and the built object stays in the scene, where
            // FindByName finds it.
            Resources.Register(FromResource.ResourcePath, new Template("empty", () => new SceneObject("empty")));
            Assert.Null(FromResource.Instance);
            Assert.True(log.ContainsExactly(LogType.Error, "[FromResource] Component not found in object: Protoforms/FromResource/FromResource!"));
            Assert.NotNull(Objects.FindByName("empty"));

            // Registering under the same path replaces the earlier template. The next read
            // succeeds because neither failure was kept.
            Resources.Register(FromResource.ResourcePath, new Template("good", () =>
            {
                var o = new SceneObject("good");
                o.AddComponent<FromResource>();
                return o;
            }));
            FromResource made = FromResource.Instance!;
            Assert.Equal("good", made.Name);
            Assert.Same(made, FromResource.Instance);
        }

        [Fact]
        public void A_plain_singleton_is_made_again_after_disposal_and_only_its_instance_disposes()
        {
            using var log = LogCapture.Install();
            Plain first = Plain.Instance;
            Assert.True(log.ContainsExactly(LogType.Log, "[Singleton][Plain] Initialized"));

            // An object made directly with new does not replace the registered instance. Disposing
            // it leaves the registration alone and does not reach its OnDispose, so its count
            // stays at 0.
            var stray = new Plain();
            stray.Dispose();
            Assert.Same(first, Plain.Instance);
            Assert.Equal(0, stray.disposed);

            first.Dispose();
            // The second call must do nothing, which the count of 1 below proves.
            first.Dispose();
            Assert.Equal(1, first.disposed);
            Assert.False(Plain.Initialized);
            // Reading Instance after disposal builds a new object, so this line itself adds to the
            // log that is counted next.
            Assert.NotSame(first, Plain.Instance);
            Assert.Equal(3, log.Count(LogType.Log));
            // The instance is held statically, so it is disposed here to keep it from reaching
            // later tests.
            Plain.Instance.Dispose();
        }

        [Fact]
        public void A_plain_singleton_has_no_finalizer()
        {
            // DeclaredOnly matters: without it the lookup would find the Finalize method that
            // every class inherits from object, and the result would not be null.
            Assert.Null(typeof(Norva.Lib.Singleton<Plain>).GetMethod(
                "Finalize",
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly));
        }

        [Fact]
        public void A_data_asset_singleton_is_the_first_loaded_asset_of_its_type()
        {
            Assert.Null(Tuning.Instance);

            var first = new Tuning { Name = "first" };
            DataAssets.Register(first);
            DataAssets.Register(new Tuning { Name = "second" });
            Assert.Same(first, Tuning.Instance);

            // With "first" unregistered, the next read must move on to "second", so the result
            // follows the registered assets and is not fixed by the earlier read.
            DataAssets.Unregister(first);
            Assert.Equal("second", Tuning.Instance!.Name);
        }

        [Fact]
        public void A_data_asset_reference_lets_its_assets_initialise_in_order()
        {
            var o = new SceneObject("refs");
            // The object is inactive while the component is added, so its awake waits until the
            // array has been filled. Activating it below triggers the initialisation.
            o.SetActive(false);
            var refs = o.AddComponent<SingletonDatacardReference>();
            // The names are out of alphabetical order on purpose of the check: "b" before "a" can
            // only come from the array's order.
            refs.datacards = new SingletonDatacard[] { new Card { Name = "b" }, new Card { Name = "a" } };

            o.SetActive(true);

            Assert.Equal(new[] { "b", "a" }, Card.Awoken);
        }
    }
}
