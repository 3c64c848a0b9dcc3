/*
 * Turns tables of prices and simple shapes into the game's item definitions and hands them to
 * Addressables, which keeps them by id. Register walks the head, body, gun, mini-me and vehicle
 * tables in turn, builds one definition per row, and ends with the abilities, which are written
 * out in code instead of a table. Models are described as templates, each with a delegate that
 * assembles primitives into a scene object when it runs. Nothing is registered until Register is
 * called, so it has to run before an item is looked up by id.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Ability;
using DunVortle.Shoot;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Items;

/// <summary>
/// The item definitions the game ships, each offered to the asset loader under its item id. Guns, mini-mes and
/// vehicles bring templates built from primitives; heads and bodies a primitive and a colour.
/// </summary>
public static class ItemDefinitions
{
    /// <summary>
    /// A null Colour is passed on as a null material. Gold and Money are separate prices, and the
    /// rows fill in at most one of them. Both at zero does not by itself mean that nothing is
    /// asked: Head_4 has no price but sets WatchAds.
    /// </summary>
    private readonly record struct Outfit(string Id, PrimitiveMesh Mesh, Color? Colour, int Gold, int Money, bool WatchAds = false);

    /// <summary>
    /// There is no ad column, unlike the outfits and models, so a gun unlocked by an ad would need
    /// one here and an assignment in Register.
    /// </summary>
    private readonly record struct Gun(string Id, Color Colour, float Length, int Gold, int Money);

    /// <summary>
    /// Mini-mes and vehicles share this row, but Size does different work for them: a mini-me's
    /// item and preview both use it, while a vehicle's reaches only its two previews.
    /// </summary>
    private readonly record struct Model(string Id, Color Colour, Vector3 Size, int Gold, int Money, bool WatchAds = false);

    private static readonly Outfit[] Heads =
    {
        new("Head_1", PrimitiveMesh.Sphere, null, 0, 0),
        new("Head_2", PrimitiveMesh.Sphere, new Color(0.85f, 0.2f, 0.2f), 0, 300),
        new("Head_3", PrimitiveMesh.Box, new Color(0.2f, 0.35f, 0.85f), 15, 0),
        new("Head_4", PrimitiveMesh.Capsule, new Color(0.95f, 0.8f, 0.2f), 0, 0, WatchAds: true),
    };

    private static readonly Outfit[] Bodies =
    {
        new("Body_1", PrimitiveMesh.Capsule, null, 0, 0),
        new("Body_2", PrimitiveMesh.Capsule, new Color(0.25f, 0.5f, 0.25f), 0, 400),
        new("Body_3", PrimitiveMesh.Box, new Color(0.45f, 0.3f, 0.6f), 20, 0),
        new("Body_4", PrimitiveMesh.Cylinder, new Color(0.1f, 0.1f, 0.12f), 0, 800),
    };

    private static readonly Gun[] Guns =
    {
        new("Gun_1", new Color(0.3f, 0.3f, 0.32f), 0.5f, 0, 0),
        new("Gun_2", new Color(0.5f, 0.35f, 0.2f), 0.6f, 0, 500),
        new("Gun_3", new Color(0.2f, 0.2f, 0.2f), 0.7f, 0, 900),
        new("Gun_4", new Color(0.6f, 0.6f, 0.65f), 0.8f, 25, 0),
        new("Gun_5", new Color(0.15f, 0.3f, 0.15f), 0.9f, 0, 1500),
        new("Gun_6", new Color(0.7f, 0.55f, 0.1f), 1.0f, 40, 0),
        new("Gun_7", new Color(0.1f, 0.15f, 0.4f), 1.1f, 0, 2500),
        new("Gun_8", new Color(0.55f, 0.1f, 0.1f), 1.2f, 60, 0),
    };

    private static readonly Model[] MiniMes =
    {
        new("MiniMe_1", new Color(0.9f, 0.9f, 0.9f), new Vector3(0.3f, 0.3f, 0.3f), 0, 0),
        new("MiniMe_2", new Color(0.9f, 0.5f, 0.1f), new Vector3(0.35f, 0.3f, 0.35f), 0, 600),
        new("MiniMe_3", new Color(0.3f, 0.8f, 0.9f), new Vector3(0.3f, 0.4f, 0.3f), 0, 0, WatchAds: true),
    };

    private static readonly Model[] Vehicles =
    {
        new("Vehicle_1", new Color(0.8f, 0.8f, 0.75f), new Vector3(2f, 1f, 4f), 0, 0),
        new("Vehicle_2", new Color(0.7f, 0.1f, 0.1f), new Vector3(2.1f, 1f, 4.4f), 0, 2000),
        new("Vehicle_3", new Color(0.1f, 0.1f, 0.1f), new Vector3(2.2f, 1.2f, 4.6f), 50, 0),
    };

    /// <summary>The abilities the game database offers at the start of a run, by id.</summary>
    public static readonly string[] AbilityIds = { "InfiniteAmmo", "InstantReload", "FastFire", "Grenade" };

    /// <summary>Every item id the game ships, of every kind the inventories hold.</summary>
    public static IEnumerable<string> AllIds =>
        Heads.Select(h => h.Id).Concat(Bodies.Select(b => b.Id)).Concat(Guns.Select(g => g.Id))
            .Concat(MiniMes.Select(m => m.Id)).Concat(Vehicles.Select(v => v.Id));

    /// <summary>
    /// A new row needs no change here and also turns up in AllIds. A new column does need one,
    /// since the fields are copied across one by one.
    /// </summary>
    public static void Register()
    {
        foreach (Outfit h in Heads)
        {
            Offer(Dress(new PlayerHead(), h));
        }

        foreach (Outfit b in Bodies)
        {
            Offer(Dress(new PlayerBody(), b));
        }

        foreach (Gun g in Guns)
        {
            // The item and its preview are two templates from two builders: the item comes from
            // the shared weapon templates, the preview is a bare two-box model made below. Both
            // get the same colour and length, so that the preview matches the weapon.
            Offer(new PlayerGun
            {
                Name = g.Id,
                goldCost = g.Gold,
                moneyCost = g.Money,
                item = Templates.Weapons.PlayerGun(g.Id, g.Colour, g.Length),
                previewObject = GunTemplate(g.Id + "_Preview", g.Colour, g.Length),
            });
        }

        foreach (Model m in MiniMes)
        {
            Offer(new PlayerMiniMe
            {
                Name = m.Id,
                goldCost = m.Gold,
                moneyCost = m.Money,
                watchAds = m.WatchAds,
                item = BoxTemplate(m.Id, PrimitiveMesh.Sphere, m.Colour, m.Size),
                previewObj = BoxTemplate(m.Id + "_Preview", PrimitiveMesh.Sphere, m.Colour, m.Size),
            });
        }

        foreach (Model v in Vehicles)
        {
            // The vehicle's own template takes only the id and the colour, so a changed Size
            // alters the previews and leaves the vehicle as it is.
            Offer(new PlayerVehicle
            {
                Name = v.Id,
                goldCost = v.Gold,
                moneyCost = v.Money,
                watchAds = v.WatchAds,
                item = Templates.Vehicles.PlayerPickup(v.Id, v.Colour),
                previewObject = BoxTemplate(v.Id + "_Preview", PrimitiveMesh.Box, v.Colour, v.Size),
                lobbyPreviewObject = BoxTemplate(v.Id + "_Lobby", PrimitiveMesh.Box, v.Colour, v.Size),
            });
        }

        RegisterAbilities();
    }

    // Instant abilities (a reload, a grenade) have no duration; lasting ones get longer and all cool down faster with upgrades.
    private static void RegisterAbilities()
    {
        // The ids in these calls have to agree with AbilityIds, which is a list kept by hand and
        // not derived from what is registered here.
        Offer(Ability(new InfiniteAmmo(), "InfiniteAmmo", "Infinite Ammo", "Shoot without using bullets for a while", "Cheer",
            Upgrades((5f, 20f), (6f, 18f), (7f, 16f), (8f, 14f))));
        Offer(Ability(new InstantReload { count = 0 }, "InstantReload", "Instant Reload", "Fill the magazine at once", "Clap",
            Upgrades((0f, 12f), (0f, 10f), (0f, 8f), (0f, 6f))));
        // The description promises twice the rate, so the 0.5 and the text have to change
        // together.
        Offer(Ability(new SetFireRate { fireRateCoffiency = 0.5f }, "FastFire", "Fast Fire", "Fire twice as fast for a while", "Cheer",
            Upgrades((5f, 20f), (6f, 18f), (7f, 16f), (8f, 14f))));
        Offer(Ability(new SpawnProjectile { projectTile = GrenadeTemplate() }, "Grenade", "Grenade", "Throw a grenade where you aim", "Throw",
            Upgrades((0f, 15f), (0f, 13f), (0f, 11f), (0f, 9f))));
    }

    /// <summary>
    /// Fills in the shared fields on the instance it is given and returns that same instance, so
    /// what the caller's initialiser set, such as the grenade's projectTile, is kept. Name carries
    /// the id, while abilityName carries the readable name.
    /// </summary>
    private static AbilityBase Ability(AbilityBase ability, string id, string name, string description, string miniMeTrigger, AbilityUpgrade[] upgrades)
    {
        ability.Name = id;
        ability.abilityName = name;
        ability.description = description;
        ability.castTime = 1f;
        ability.triggerFX = new AbilityFX { MinimeAnimationTrigger = miniMeTrigger };
        ability.expireFX = new AbilityFX();
        ability.upgrades = upgrades;
        return ability;
    }

    // Upgrade prices rise by level: the first level is the one every player has.
    private static AbilityUpgrade[] Upgrades(params (float Duration, float Cooldown)[] levels)
    {
        var upgrades = new AbilityUpgrade[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            // The price comes from the index and not from the tuple: level 0 costs nothing, then
            // 500 money and 5 gems, 2000 and 10, 4500 and 15. A level inserted in the middle
            // therefore makes the later ones dearer.
            upgrades[i] = new AbilityUpgrade
            {
                duration = levels[i].Duration,
                coolDown = levels[i].Cooldown,
                moneyCost = 500 * i * i,
                gemCost = 5 * i,
            };
        }

        return upgrades;
    }

    private static Template GrenadeTemplate()
    {
        // Made once, outside the delegate, so the grenades built from the returned template share
        // one trail template.
        Template trail = BoxTemplate("GrenadeTrail", PrimitiveMesh.Sphere, new Color(0.9f, 0.6f, 0.2f), new Vector3(0.15f, 0.15f, 0.15f));
        return new Template("Grenade", () =>
        {
            var root = new SceneObject("Grenade");
            Shape(root, "Model", PrimitiveMesh.Sphere, new Color(0.2f, 0.3f, 0.15f), Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
            SphereCollider collider = root.AddComponent<SphereCollider>();
            collider.Radius = 0.2f;
            // A trigger reports contacts without a physical push, and with gravity off nothing
            // pulls the grenade down, so its movement is left to Bullet and its moveSpeed.
            collider.IsTrigger = true;
            root.AddComponent<Rigidbody>().UseGravity = false;
            Bullet bullet = root.AddComponent<Bullet>();
            bullet.moveSpeed = 25f;
            bullet.baseDamage = 15;
            bullet.projectileParticle = trail;
            return root;
        });
    }

    private static T Dress<T>(T outfit, Outfit o)
        where T : PlayerOutfit
    {
        outfit.Name = o.Id;
        outfit.item = o.Mesh;
        outfit.material = o.Colour;
        outfit.goldCost = o.Gold;
        outfit.moneyCost = o.Money;
        outfit.watchAds = o.WatchAds;
        return outfit;
    }

    /// <summary>
    /// The key is read from the definition at the moment of the call, so a definition has to be
    /// filled in before it is offered.
    /// </summary>
    private static void Offer(PlayerItemModel definition) => Addressables.Register(definition.id, definition);

    private static Template GunTemplate(string name, Color colour, float length) => new(name, () =>
    {
        var root = new SceneObject(name);
        // Moved forward by half its length so that the back end of the box stays at the root
        // however long the gun is: a length of 0.8 puts the centre at 0.4 and the body from 0 to
        // 0.8.
        Shape(root, "Body", PrimitiveMesh.Box, colour, new Vector3(0f, 0f, length * 0.5f), new Vector3(0.1f, 0.15f, length));
        Shape(root, "Grip", PrimitiveMesh.Box, colour, new Vector3(0f, -0.12f, 0.05f), new Vector3(0.08f, 0.2f, 0.1f));
        return root;
    });

    private static Template BoxTemplate(string name, PrimitiveMesh mesh, Color colour, Vector3 size) => new(name, () =>
    {
        var root = new SceneObject(name);
        // Raised by half its height so that the shape stands on the root's origin and is not sunk
        // into it: a height of 1.2 puts the centre at 0.6.
        Shape(root, "Model", mesh, colour, new Vector3(0f, size.Y * 0.5f, 0f), size);
        return root;
    });

    private static void Shape(SceneObject parent, string name, PrimitiveMesh mesh, Color colour, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(name);
        // Parented first and without keeping the world placement, so the position and scale set
        // next count relative to the parent.
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = colour;
    }
}
