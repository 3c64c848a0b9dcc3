using System.Numerics;
using Content.Audio;
using DunVortle.Shoot;
using Norva.UI.Common;
using Norva.Utilities;
using Platform.Audio;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Templates;

/// <summary>
/// The run's effects, each a template: particle bursts for impacts, muzzle flashes, blood, wrecks and puffs, the
/// tracers and missile bodies that ride with bullets, the smoke of a falling helicopter and the bomber's blast.
/// </summary>
public static class Effects
{
    private static readonly Color Fire = new(1f, 0.62f, 0.18f);
    private static readonly Color Smoke = new(0.32f, 0.31f, 0.3f, 0.85f);

    /// <summary>Sparks where a bullet ends its flight.</summary>
    public static readonly Template Impact = Burst("Impact", new Color(1f, 0.85f, 0.4f), 10, 3f, 5f, 0.06f, 0.12f, 0.25f, gravity: 1f, sound: GameSounds.MetalHit, volume: 0.35f);

    /// <summary>The flash at a gun's muzzle.</summary>
    public static readonly Template Muzzle = Burst("Muzzle", new Color(1f, 0.9f, 0.5f), 6, 0.5f, 1.5f, 0.18f, 0.3f, 0.08f, gravity: 0f, angle: 15f);

    /// <summary>A small red spray where a bullet hurts a character.</summary>
    public static readonly Template Blood = Burst("Blood", new Color(0.75f, 0.05f, 0.05f), 8, 1f, 2.5f, 0.07f, 0.13f, 0.35f, gravity: 1.5f, angle: 40f, sound: GameSounds.Hit, volume: 0.6f);

    /// <summary>The larger spray of the hit that ends a character.</summary>
    public static readonly Template BloodBurst = Burst("BloodBurst", new Color(0.7f, 0.03f, 0.03f), 18, 1.5f, 3.5f, 0.08f, 0.16f, 0.5f, gravity: 1.5f, angle: 60f, sound: GameSounds.Hit);

    /// <summary>Splinters of a car prop that swallowed a bullet.</summary>
    public static readonly Template Debris = Burst("Debris", new Color(0.55f, 0.55f, 0.58f), 12, 2f, 5f, 0.08f, 0.16f, 0.5f, gravity: 2f, angle: 50f, sound: GameSounds.MetalHit);

    /// <summary>The puff a gunman's body leaves when it disappears.</summary>
    public static readonly Template Puff = Burst("Puff", new Color(0.85f, 0.85f, 0.85f, 0.8f), 14, 0.5f, 1.5f, 0.35f, 0.6f, 0.6f, gravity: -0.2f, angle: 80f);

    /// <summary>A wrecked car's fireball and smoke.</summary>
    public static readonly Template Explosion = Blast("Explosion", 1f, GameSounds.Explosion);

    /// <summary>The bigger blast of a boss car or a helicopter.</summary>
    public static readonly Template BigExplosion = Blast("BigExplosion", 1.8f, GameSounds.BigExplosion);

    /// <summary>A detached wheel going up in smoke.</summary>
    public static readonly Template WheelPuff = Burst("WheelPuff", Smoke, 12, 0.5f, 2f, 0.3f, 0.6f, 0.8f, gravity: -0.3f, angle: 70f, lifetime: 2f);

    /// <summary>The bright streak that rides with every ordinary bullet.</summary>
    public static readonly Template Tracer = Streak("Tracer", new Color(1f, 0.92f, 0.45f), new Vector3(0.09f, 0.09f, 1.6f));

    /// <summary>The red streak of an enemy's bullet.</summary>
    public static readonly Template EnemyTracer = Streak("EnemyTracer", new Color(1f, 0.35f, 0.2f), new Vector3(0.09f, 0.09f, 1.2f));

    /// <summary>A missile's body with its smoke trail.</summary>
    public static readonly Template MissileBody = new("MissileBody", () =>
    {
        var root = new SceneObject("MissileBody");
        Shapes.Part(root, "Shell", PrimitiveMesh.Cylinder, new Color(0.85f, 0.85f, 0.8f), Vector3.Zero, new Vector3(0.16f, 0.35f, 0.16f), new Vector3(90f, 0f, 0f));
        Shapes.Part(root, "Nose", PrimitiveMesh.Cone, new Color(0.8f, 0.15f, 0.1f), new Vector3(0f, 0f, 0.45f), new Vector3(0.16f, 0.2f, 0.16f), new Vector3(90f, 0f, 0f));
        SceneObject trail = Shapes.Child(root, "Trail", new Vector3(0f, 0f, -0.4f), new Vector3(0f, 180f, 0f));
        ParticleSystem p = trail.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.Duration = 1f;
        p.RateOverTime = 30f;
        p.StartLifetime = new ValueRange(0.4f, 0.7f);
        p.StartSpeed = new ValueRange(0.3f, 0.8f);
        p.StartSize = new ValueRange(0.2f, 0.35f);
        p.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.7f);
        p.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 1f, 1f, 0f));
        p.EndSizeScale = 2f;
        p.Shape = EmitShape.Cone;
        p.ShapeAngle = 10f;
        p.SimulationSpace = SimulationSpace.World;
        return root;
    });

    /// <summary>The black smoke a helicopter trails while it falls; it keeps smoking where it is left.</summary>
    public static SceneObject FallSmoke(SceneObject parent, Vector3 local)
    {
        SceneObject o = Shapes.Child(parent, "Smoke", local, new Vector3(-90f, 0f, 0f));
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.Duration = 1f;
        p.RateOverTime = 25f;
        p.StartLifetime = new ValueRange(0.8f, 1.4f);
        p.StartSpeed = new ValueRange(1f, 2.5f);
        p.StartSize = new ValueRange(0.5f, 0.9f);
        p.StartColor = new Color(0.15f, 0.15f, 0.15f, 0.85f);
        p.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 1f, 1f, 0f));
        p.EndSizeScale = 2.5f;
        p.Shape = EmitShape.Cone;
        p.ShapeAngle = 20f;
        p.SimulationSpace = SimulationSpace.World;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The bomber's blast: fire and smoke, and a sphere that hurts the player's hit zones within reach once, in cover
    /// or not.
    /// </summary>
    public static readonly Template BombBlast = MakeBombBlast(4f, 6);

    private static Template MakeBombBlast(float radius, int damage) => new("BombBlast", () =>
    {
        SceneObject root = BlastObject("BombBlast", 2f);
        Sound(root, GameSounds.BigExplosion, 1f);
        Shapes.Ball(root, radius, trigger: true);
        DamageZone zone = root.AddComponent<DamageZone>();
        zone.baseDamage = damage;
        zone.canHideable = false;
        zone.layerToCheck = Layers.GetMask("Player");
        return root;
    });

    private static Template Blast(string name, float scale, AudioClip sound) => new(name, () =>
    {
        SceneObject root = BlastObject(name, scale);
        Sound(root, sound, 1f);
        return root;
    });

    private static SceneObject BlastObject(string name, float scale)
    {
        var root = new SceneObject(name);
        SceneObject fire = Shapes.Child(root, "Fire", Vector3.Zero, new Vector3(-90f, 0f, 0f));
        Emit(fire, Fire, (int)(30 * scale), 2f * scale, 6f * scale, 0.5f * scale, 1f * scale, 0.5f, gravity: -0.2f, angle: 90f, EmitShape.Sphere);
        ParticleSystem fireSystem = fire.GetComponent<ParticleSystem>()!;
        fireSystem.ColorOverLifetime = new Gradient(new Color(1f, 1f, 0.8f), new Color(0.9f, 0.2f, 0.05f, 0f));
        SceneObject smoke = Shapes.Child(root, "Smoke", Vector3.Zero, new Vector3(-90f, 0f, 0f));
        Emit(smoke, Smoke, (int)(20 * scale), 1f * scale, 3f * scale, 0.6f * scale, 1.2f * scale, 1.2f, gravity: -0.4f, angle: 60f, EmitShape.Cone);
        return root;
    }

    private static Template Streak(string name, Color colour, Vector3 size) => new(name, () =>
    {
        var root = new SceneObject(name);
        Shapes.Part(root, "Streak", PrimitiveMesh.Box, colour, new Vector3(0f, 0f, -size.Z * 0.5f), size);
        return root;
    });

    private static Template Burst(
        string name,
        Color colour,
        int count,
        float minSpeed,
        float maxSpeed,
        float minSize,
        float maxSize,
        float life,
        float gravity,
        float angle = 30f,
        float lifetime = 1f,
        AudioClip? sound = null,
        float volume = 1f) => new(name, () =>
    {
        var root = new SceneObject(name);
        SceneObject spray = Shapes.Child(root, "Spray", Vector3.Zero, new Vector3(-90f, 0f, 0f));
        Emit(spray, colour, count, minSpeed, maxSpeed, minSize, maxSize, life, gravity, angle, EmitShape.Cone);
        spray.GetComponent<ParticleSystem>()!.Duration = lifetime;
        Sound(root, sound, volume);
        return root;
    });

    // A sound the effect makes each time it is shown, kept in step with the stored sound-effect switch.
    private static void Sound(SceneObject root, AudioClip? clip, float volume)
    {
        if (clip == null)
        {
            return;
        }

        AudioSource source = root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = true;
        source.Volume = volume;
        SyncWithAudioSettings sync = root.AddComponent<SyncWithAudioSettings>();
        sync._source = source;
        sync.state = SoundState.Effect;
    }

    // One burst at the start of a short cycle that does not loop; a pooled copy bursts again each time it is shown.
    private static void Emit(SceneObject o, Color colour, int count, float minSpeed, float maxSpeed, float minSize, float maxSize, float life, float gravity, float angle, EmitShape shape)
    {
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.Duration = MathF.Max(0.1f, life);
        p.RateOverTime = 0f;
        p.AddBurst(0f, Math.Max(1, count));
        p.StartLifetime = new ValueRange(life * 0.6f, life);
        p.StartSpeed = new ValueRange(minSpeed, maxSpeed);
        p.StartSize = new ValueRange(minSize, maxSize);
        p.StartColor = colour;
        p.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 1f, 1f, 0f));
        p.EndSizeScale = 0.5f;
        p.GravityModifier = gravity;
        p.Shape = shape;
        p.ShapeAngle = angle;
        p.ShapeRadius = 0.2f;
        p.MaxParticles = Math.Max(16, count * 2);
        p.SimulationSpace = SimulationSpace.World;
    }
}
