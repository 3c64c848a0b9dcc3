/*
 * Checks small scene components and their static helpers: named object lookup, sorting by height,
 * resource loading, MD5 digests, destruction, settings, scene loading, rotation, batching,
 * screenshots and shared game resources. Many components act when they are created or enabled, so
 * the setup either builds an object while it is inactive or configures it inside a template
 * factory. Runtime.Frame then advances the simulated loop where work waits for a frame. Several
 * helpers keep static state, such as the finder registry, the resource cache and the list of
 * objects to destroy, and the order of calls matters around them.
 */
using System.Numerics;
using System.Security.Cryptography;
using Norva.Base;
using Norva.Prototype;
using Norva.Utilities;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Tavik.Utilities;

namespace Game.Tests.util;

/// <summary>
/// Names itself as the type argument, which gives it a typed Instance through the base class.
/// </summary>
public sealed class Tuning : GameResources<Tuning>
{
    public int speed;
}

/// <summary>
/// An asset of a different type, used to show what happens when the container no longer holds a
/// Tuning.
/// </summary>
public sealed class Other : DataAsset
{
}

public sealed class Spawner : SpawnObject
{
    public int done;

    /// <summary>
    /// Counts calls to the protected hook, which the public OnSpawnDone is expected to reach.
    /// </summary>
    protected override void SpawnDone() => done++;
}

public sealed class SceneComponentTests : GameTest
{
    private static ObjectFinder Finder(string name)
    {
        var o = new SceneObject(name);
        // A finder registers under its name when enabled, so the object stays inactive until the
        // name is set. Otherwise it would register without it.
        o.SetActive(false);
        var f = o.AddComponent<ObjectFinder>();
        f.objectName = name;
        o.SetActive(true);
        return f;
    }

    [Fact]
    public void ASecondFinderOfANameTakesItAndOnlyTheOwnerCanDropIt()
    {
        ObjectFinder first = Finder("door");
        using var log = LogCapture.Install();
        ObjectFinder second = Finder("door");
        // The message is compared character for character, so changing its text or markup breaks
        // this check.
        Assert.True(log.ContainsExactly(LogType.Log, "<color = red>door is already registered, please set other name or the name will be override</color/>"));
        Assert.Same(second, ObjectFinder.GetObject("door"));

        // The name now belongs to the second finder, so disabling the first must not remove the
        // entry. Removing by name without checking the owner would lose the door.
        first.Enabled = false;
        Assert.Same(second, ObjectFinder.GetObject("door"));
        // Deactivating the object disables the owning finder, which does clear the name. A later
        // lookup gives null, just as for a name that was not registered.
        second.SceneObject.SetActive(false);
        Assert.Null(ObjectFinder.GetObject("door"));
        Assert.Null(ObjectFinder.GetObject("window"));
    }

    [Fact]
    public void AFinderPassesItsInteraction()
    {
        ObjectFinder f = Finder("lever");
        int pulls = 0;
        f.onInteract.AddListener(() => pulls++);
        ObjectFinder.GetObject("lever")!.Interact();
        Assert.Equal(1, pulls);
    }

    /// <summary>
    /// The expected orders fit 3 minus y rounded half to even: 2.5 rounds to 2 and gives 1, 3.5
    /// rounds to 4 and gives -1, and -0.5 rounds to 0 and gives 3. A smaller y thus gives a higher
    /// order, which draws in front.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1)]
    [InlineData(-0.5f, 3)]
    [InlineData(3.5f, -1)]
    [InlineData(1.4f, 2)]
    public void LowerObjectsDrawInFront(float y, int order)
    {
        var o = new SceneObject("tree");
        var renderer = o.AddComponent<MeshRenderer>();
        var sorter = o.AddComponent<SortingOrderY>();
        o.Transform.Position = new Vector3(0f, y, 0f);
        // The order is worked out during a frame from the current position, so the move has to
        // come first.
        Runtime.Frame(0.1f);
        Assert.Equal(order, sorter.sortingOrderValue);
        Assert.Equal(order, renderer.SortingOrder);
    }

    [Fact]
    public void ResourcesAreLoadedOnceAndMissingOnesStayMissing()
    {
        // The folder comes first here, while the loading methods take the name first.
        Assert.Equal("Sprites/coin", TemplateResourceManager.GetKey("Sprites", "coin"));
        Assert.Equal("coin", TemplateResourceManager.GetKey(null, "coin"));

        Assert.Null(TemplateResourceManager.GetTextAsset("intro", "Texts"));
        Resources.Register("Texts/intro", new TextAsset("intro", "hello"));
        // The failed lookup is remembered, so registering the text afterwards does not help.
        // Resources must exist before they are first asked for.
        Assert.Null(TemplateResourceManager.GetTextAsset("intro", "Texts"));

        Resources.Register("Texts/outro", new TextAsset("outro", "bye"));
        TextAsset outro = TemplateResourceManager.GetTextAsset("outro", "Texts")!;
        Resources.Register("Texts/outro", new TextAsset("outro", "changed"));
        // The first loaded instance is kept, even after something else is registered under that
        // path.
        Assert.Same(outro, TemplateResourceManager.GetTextAsset("outro", "Texts"));
    }

    [Fact]
    public void SpritesByIndexAndNoneForAMissingSheetOrIndex()
    {
        Texture2D texture = Texture2D.WhiteTexture;
        Sprite a = Sprite.Create(texture, name: "a");
        Sprite b = Sprite.Create(texture, name: "b");
        Resources.Register("Icons/sheet", new[] { a, b });
        Resources.Register("Icons/single", a);
        Assert.Same(b, TemplateResourceManager.GetSprite("sheet", 1, "Icons"));
        // A lone sprite behaves as a sheet with one entry at index 0.
        Assert.Same(a, TemplateResourceManager.GetSprite("single", 0, "Icons"));
        Assert.Null(TemplateResourceManager.GetSprite("sheet", 2, "Icons"));
        // A negative index is answered with null, as is one past the end or a missing sheet.
        Assert.Null(TemplateResourceManager.GetSprite("sheet", -1, "Icons"));
        Assert.Null(TemplateResourceManager.GetSprite("missing", 0, "Icons"));
    }

    [Fact]
    public void DigestsAreLowerCaseHexAndOnlyTheirComparisonIgnoresCase()
    {
        using MD5 md5 = MD5.Create();
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", MD5HashControl.GetMd5Hash(md5, "hello"));
        // The case of the expected digest is ignored, but the hashed text is not: Hello and hello
        // have different digests.
        Assert.True(MD5HashControl.VerifyMd5Hash(md5, "hello", "5D41402ABC4B2A76B9719D911017C592"));
        Assert.False(MD5HashControl.VerifyMd5Hash(md5, "Hello", "5d41402abc4b2a76b9719d911017c592"));
        Assert.True(MD5HashControl.IsVerifyMD5Hash("same", "same"));
        // This one hashes nothing; it compares its two strings directly, and case counts.
        Assert.False(MD5HashControl.IsVerifyMD5Hash("Same", "same"));
    }

    [Fact]
    public void MarkedObjectsAreDestroyedTogether()
    {
        var a = new SceneObject("a");
        a.AddComponent<DestroyPersistence>();
        // The second component on the same object must not add a second entry: three components
        // give a list of two.
        a.AddComponent<DestroyPersistence>();
        var b = new SceneObject("b");
        b.AddComponent<DestroyPersistence>();
        var keep = new SceneObject("keep");
        Assert.Equal(2, DestroyPersistence.list!.Count);

        DestroyPersistence.DestroyAll();
        // Whether the objects are gone is checked after a frame has passed.
        Runtime.Frame(0.1f);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.True(keep.IsAlive());
        Assert.Null(DestroyPersistence.list);
        // The list is null by now, so this shows that a repeated call does not throw.
        DestroyPersistence.DestroyAll();
    }

    [Fact]
    public void AnObjectTellsWhenItGoesWhateverTheCause()
    {
        var first = new SceneObject("first").AddComponent<DestroyScenode>();
        var second = new SceneObject("second").AddComponent<DestroyScenode>();
        var gone = new List<string>();
        first.onDestroy.AddListener(() => gone.Add("first"));
        second.onDestroy.AddListener(() => gone.Add("second"));
        // One goes through the component's own Destroy and the other through the engine's call on
        // its object; both must raise the event.
        first.Destroy();
        Objects.Destroy(second.SceneObject);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "first", "second" }, gone);
    }

    [Fact]
    public void SettingsComponentsSetTheEngine()
    {
        var o = new SceneObject("settings");
        o.SetActive(false);
        // The rate is applied when the object becomes active, so it is set while the object is
        // still inactive. The time scale, in contrast, is checked after an explicit Trigger.
        o.AddComponent<FPSSetter>().targetFPS = 30;
        var scale = o.AddComponent<SetTimeScale>();
        scale.value = 0.25f;
        o.SetActive(true);
        Assert.Equal(30, Clock.TargetFrameRate);
        scale.Trigger();
        Assert.Equal(0.25f, Clock.TimeScale);

        var inverse = o.AddComponent<InverseBoolVantorEvent>();
        // Starts as null because Assert.False rejects null: an event that did not fire is then not
        // mistaken for false.
        bool? heard = null;
        inverse.onTrigger.AddListener(v => heard = v);
        inverse.Invoke(true);
        Assert.False(heard);
    }

    [Fact]
    public void ASceneLoadsByName()
    {
        // The registered function builds the scene; finding its marker afterwards shows that it
        // ran, not merely that the scene's name changed.
        Scenes.Register("Lobby", () => new SceneObject("lobby marker"));
        var loader = new SceneObject("play").AddComponent<LoadScene>();
        loader.sceneName = "Lobby";
        loader.LoadVantorScene();
        Runtime.Frame(0.1f);
        Assert.Equal("Lobby", Scenes.ActiveScene.Name);
        Assert.NotNull(Objects.FindByName("lobby marker"));
    }

    [Fact]
    public void ARotatorSpinsAboutItsZAxisAtAFixedOrRandomSpeed()
    {
        var fixedOne = new SceneObject("fan").AddComponent<ObjectRotator>();
        fixedOne.rotateSpeed = 90f;
        Runtime.Frames(5, 0.1f);
        // 90 degrees a second over 5 frames of 0.1 seconds is 45 degrees.
        Assert.Equal(45f, fixedOne.Transform.LocalEulerAngles.Z, 2);

        // The flag and limits are set inside the factory, because the speed must already be chosen
        // from them when Instantiate returns.
        var template = new Template("wheel", () =>
        {
            var o = new SceneObject("wheel");
            var r = o.AddComponent<ObjectRotator>();
            r.randomValue = true;
            r.minMax = new Vector2(10f, 20f);
            return o;
        });
        for (int i = 0; i < 20; i++)
        {
            Assert.InRange(Objects.Instantiate(template).GetComponent<ObjectRotator>()!.rotateSpeed, 10f, 20f);
        }
    }

    [Fact]
    public void StaticBatchesTakeTheTargetsOrEverythingUnderTheRoot()
    {
        var root = new SceneObject("city");
        var house = new SceneObject("house");
        house.Transform.SetParent(root.Transform);
        var houseRenderer = house.AddComponent<MeshRenderer>();
        var lamp = new SceneObject("lamp");
        var lampRenderer = lamp.AddComponent<MeshRenderer>();

        var whole = new Template("batch", () =>
        {
            var o = new SceneObject("batch");
            // With a root and no targets, the batch takes what lies under the root: the house, but
            // not the lamp beside it.
            o.AddComponent<StaticObjectBatch>().root = root;
            return o;
        });
        Objects.Instantiate(whole);
        Assert.True(StaticBatching.IsCombined(houseRenderer));
        Assert.False(StaticBatching.IsCombined(lampRenderer));

        var some = new Template("batch", () =>
        {
            var o = new SceneObject("batch");
            var b = o.AddComponent<StaticObjectBatch>();
            b.root = root;
            // Explicit targets are taken even though the lamp is not a child of the root, and the
            // root still becomes the root of their batch.
            b.targets = new[] { lamp };
            return o;
        });
        Objects.Instantiate(some);
        Assert.Same(root, StaticBatching.RootOf(lampRenderer));
    }

    [Fact]
    public void TheScreenshotFolderIsMadeBesideTheDataFolder()
    {
        string data = Path.Combine(Folder, "data");
        Directory.CreateDirectory(data);
        // The data folder must be redirected before the component is added, since the path is read
        // from it right afterwards.
        DataFolder.Override(data);
        var capture = new SceneObject("capture").AddComponent<ScreenShotCapture>();
        // The path keeps its parent step unresolved, so data/../Screenshots/ points to a folder
        // beside data, which is checked on disk next.
        Assert.EndsWith("/../Screenshots/", capture.path);
        Assert.True(Directory.Exists(Path.Combine(Folder, "Screenshots")));
    }

    [Fact]
    public void GameResourcesComeFromTheFirstResourceContainerInTheScene()
    {
        // A failed search is not kept: once a container exists, the next access finds it.
        Assert.Null(Tuning.Instance);
        var tuning = new Tuning { speed = 3 };
        var holder = new SceneObject("resources");
        // The container is found although its object is inactive.
        holder.SetActive(false);
        holder.AddComponent<ResourceContainer>().resources = tuning;
        Assert.Same(tuning, Tuning.Instance);

        holder.GetComponent<ResourceContainer>()!.resources = new Other();
        // A found asset is remembered, so swapping what the container holds does not change
        // Instance.
        Assert.Same(tuning, Tuning.Instance);
    }

    [Fact]
    public void ASpawnerHearsWhenItsSpawnIsDone()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.OnSpawnDone(new SceneObject("thing"));
        Assert.Equal(1, spawner.done);
    }
}
