using System.Globalization;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.Shoot;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Tavik.AdvancedSystem;

namespace DunVortle;

/// <summary>
/// Shows the equipped item of one kind on a character: loads the definition by id through the asset loader and puts
/// it on, again whenever the inventory equips another item.
/// </summary>
public abstract class PlayerSlot<T> : Component
    where T : PlayerItemModel
{
    public SceneEvent onUpdateItem = new();

    // The record subscribed to, so the slot lets go of the very object it listens to.
    private PlayerInventory? subscribed;

    public abstract PlayerInventory? Inventory { get; }

    public virtual string? CurrentItemKey() => Inventory?.GetEquipedItem();

    public abstract void SpawnItem(T item);

    public abstract void OnLoadAsyncSuccess(T item);

    public abstract void OnLoadAsyncFail();

    /// <summary>Equips <paramref name="item"/> in the inventory of its kind.</summary>
    public virtual void ChangeItem(T item)
    {
        if (item != null)
        {
            Inventory?.EquipItem(item.id);
        }
    }

    public void LoadItemAsync(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            OnLoadAsyncFail();
            return;
        }

        AssetManager.LoadAsset<T>(key, OnLoaded, OnLoadFailed);
    }

    protected override void Start()
    {
        OnStart();
        LoadItemAsync(CurrentItemKey());
    }

    /// <summary>The subscription step at start.</summary>
    protected virtual void OnStart()
    {
        subscribed = Inventory;
        if (subscribed != null)
        {
            subscribed.onItemEquip += OnUpdateItem;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.onItemEquip -= OnUpdateItem;
            subscribed = null;
        }
    }

    protected void OnUpdateItem(string itemKey)
    {
        LoadItemAsync(itemKey);
        onUpdateItem.Invoke();
    }

    // Loads finish on a runner that outlives scenes: a slot destroyed meanwhile takes nothing.
    private void OnLoaded(string key, T item)
    {
        if (!this.IsAlive())
        {
            return;
        }

        OnLoadAsyncSuccess(item);
        SpawnItem(item);
    }

    private void OnLoadFailed()
    {
        if (this.IsAlive())
        {
            OnLoadAsyncFail();
        }
    }
}

/// <summary>Dresses a renderer in the equipped outfit's mesh and colour.</summary>
public abstract class PlayerOutfitSlot<T> : PlayerSlot<T>
    where T : PlayerOutfit
{
    public MeshRenderer? renderer;

    public override void SpawnItem(T item)
    {
        if (renderer == null || item == null)
        {
            return;
        }

        renderer.Mesh = item.GetItem();
        Color? colour = item.material ?? GameConstants.Instance?.CHARACTER_DEFAULT_MATERIAL;
        if (colour.HasValue)
        {
            renderer.Color = colour.Value;
        }
    }

    public override void OnLoadAsyncSuccess(T item)
    {
    }

    public override void OnLoadAsyncFail()
    {
    }
}

public class PlayerHeadSlot : PlayerOutfitSlot<PlayerHead>
{
    public override PlayerInventory? Inventory => UserData.Head;
}

public class PlayerBodySlot : PlayerOutfitSlot<PlayerBody>
{
    public override PlayerInventory? Inventory => UserData.Body;
}

/// <summary>
/// The gun in the character's hand. A lost run may arm a trial gun for the next run: the next run's gun slot takes
/// it once, and falls back to the equipped gun when the trial gun can't be loaded.
/// </summary>
public class PlayerGunSlot : PlayerSlot<PlayerGun>
{
    public static string temporaryWeapon = "";
    public static bool useTemporaryNext;

    /// <summary>The hand point the gun is made under.</summary>
    public Transform? spawnTarget;

    /// <summary>A run's player rather than the lobby character.</summary>
    public bool isInGamePlay;

    /// <summary>The character's animator; in the lobby it takes the gun's lobby controller.</summary>
    public Animator? targetAnimator;

    /// <summary>The gun instance.</summary>
    public SceneObject? current;

    // The trial gun being loaded: if its load fails the player gets the equipped gun, not empty hands.
    private string? loadingTrial;

    static PlayerGunSlot() => Runtime.AfterReset += () =>
    {
        temporaryWeapon = "";
        useTemporaryNext = false;
    };

    public override PlayerInventory? Inventory => UserData.Gun;

    public static void SetTemporaryWeapon(string value)
    {
        temporaryWeapon = value ?? "";
        useTemporaryNext = true;
    }

    public override string? CurrentItemKey()
    {
        if (isInGamePlay && !string.IsNullOrEmpty(temporaryWeapon) && useTemporaryNext)
        {
            var parameters = new Dictionary<string, string>(2)
            {
                ["gun"] = temporaryWeapon,
                ["level"] = UserData.Level.Value.ToString(CultureInfo.InvariantCulture),
            };
            TrackingManager.Log("trial_gun", parameters);
            useTemporaryNext = false;
            loadingTrial = temporaryWeapon;
            return temporaryWeapon;
        }

        return Inventory?.GetEquipedItem();
    }

    public override void SpawnItem(PlayerGun item)
    {
        Template? gun = item?.GetItem();
        if (gun == null)
        {
            Log.Warning("The gun " + item?.id + " has no gun to put in the hand");
            return;
        }

        if (current.IsAlive())
        {
            Objects.Destroy(current!);
        }

        current = Objects.Instantiate(gun, spawnTarget ?? Transform);

        // In a run the gun hands itself to its character; the lobby character only poses with it.
        if (!isInGamePlay && targetAnimator.IsAlive())
        {
            CharacterGun? characterGun = current.GetComponentInChildren<CharacterGun>(includeInactive: true);
            if (characterGun != null)
            {
                targetAnimator!.Controller = characterGun.LobbyAnimator;
            }
        }
    }

    public override void OnLoadAsyncSuccess(PlayerGun item) => loadingTrial = null;

    public override void OnLoadAsyncFail()
    {
        if (loadingTrial == null)
        {
            return;
        }

        Log.Warning("The trial gun " + loadingTrial + " could not be loaded, using the equipped gun");
        loadingTrial = null;
        LoadItemAsync(Inventory?.GetEquipedItem());
    }
}

/// <summary>The small companion beside the character; it plays its part of every ability the player triggers.</summary>
public class PlayerMiniMeSlot : PlayerSlot<PlayerMiniMe>
{
    public Transform? container;
    public SceneObject? spawnedObject;

    private Action<AbilityBase>? abilityCallback;

    public override PlayerInventory? Inventory => UserData.MiniMe;

    public override void SpawnItem(PlayerMiniMe item)
    {
        Template? template = item?.GetItem();
        if (template == null)
        {
            return;
        }

        if (spawnedObject.IsAlive())
        {
            Objects.Destroy(spawnedObject!);
        }

        spawnedObject = Objects.Instantiate(template, container ?? Transform);
        spawnedObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        abilityCallback ??= OnActiveAbility;
        AbilityDisplay.onActiveAbility = abilityCallback;
    }

    /// <summary>The mini-me's reaction to a triggered ability: the animation the ability's effect names.</summary>
    public void OnActiveAbility(AbilityBase obj)
    {
        if (obj == null || !spawnedObject.IsAlive())
        {
            return;
        }

        string trigger = obj.TriggerFX?.MinimeAnimationTrigger ?? "";
        Animator? animator = spawnedObject!.GetComponentInChildren<Animator>(includeInactive: true);
        if (trigger.Length > 0 && animator != null)
        {
            animator.SetTrigger(trigger);
        }
    }

    public override void OnLoadAsyncSuccess(PlayerMiniMe item)
    {
    }

    public override void OnLoadAsyncFail()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();

        // The display's callback is static: a slot that is gone must not be called by the next run's display.
        if (abilityCallback != null && AbilityDisplay.onActiveAbility == abilityCallback)
        {
            AbilityDisplay.onActiveAbility = null;
        }
    }
}

/// <summary>The vehicle under the character: the run's vehicle in a run, its lobby model in the lobby.</summary>
public class PlayerVehicleSlot : PlayerSlot<PlayerVehicle>
{
    public Transform? container;
    public bool isInGamePlay;
    public SceneObject? current;

    public override PlayerInventory? Inventory => UserData.Vehicle;

    public override void SpawnItem(PlayerVehicle item)
    {
        Template? model = item == null ? null : isInGamePlay ? item.GetItem() : item.lobbyPreviewObject;
        if (model == null)
        {
            return;
        }

        if (current.IsAlive())
        {
            Objects.Destroy(current!);
        }

        current = Objects.Instantiate(model, container ?? Transform);
    }

    public override void OnLoadAsyncSuccess(PlayerVehicle item)
    {
    }

    public override void OnLoadAsyncFail()
    {
    }
}
