using Platform.Audio;

namespace Content.Audio;

/// <summary>
/// The run's sounds, made in code: gunshots of every gun kind, hits, explosions, the reload, clicks, coins, and a
/// music loop for ordinary levels and one for boss levels. Each clip is made once and shared.
/// </summary>
public static class GameSounds
{
    private const int Rate = Tones.Frequency;

    // Semitones above the bar's root of the four eighth notes of the arpeggio.
    private static readonly int[] Arpeggio = { 12, 19, 24, 19 };

    public static readonly AudioClip PistolShot = Shot("shot_pistol", 0.18f, 900f, 0.5f);
    public static readonly AudioClip RifleShot = Shot("shot_rifle", 0.22f, 600f, 0.55f);
    public static readonly AudioClip SmgShot = Shot("shot_smg", 0.12f, 1100f, 0.4f);
    public static readonly AudioClip ShotgunShot = Shot("shot_shotgun", 0.35f, 350f, 0.65f);
    public static readonly AudioClip EnemyShot = Shot("shot_enemy", 0.16f, 750f, 0.3f);
    public static readonly AudioClip TurretShot = Shot("shot_turret", 0.25f, 420f, 0.45f);
    public static readonly AudioClip MissileLaunch = Sweep("shot_missile", 0.6f, 900f, 200f, 0.35f, noise: 0.6f);
    public static readonly AudioClip Hit = Shot("hit", 0.08f, 300f, 0.35f);
    public static readonly AudioClip MetalHit = Ping("hit_metal", 0.15f, 1800f, 0.25f);
    public static readonly AudioClip Explosion = Boom("explosion", 1.2f, 0.7f);
    public static readonly AudioClip BigExplosion = Boom("explosion_big", 2f, 0.85f);
    public static readonly AudioClip Reload = Clicks("reload", 0.5f, 0.08f, 0.32f);
    public static readonly AudioClip Click = Ping("click", 0.05f, 1400f, 0.25f);
    public static readonly AudioClip Coin = Sweep("coin", 0.25f, 1300f, 2000f, 0.25f, noise: 0f);
    public static readonly AudioClip NormalMusic = Music("music_normal", 96f, new[] { 0, 3, 7, 10, 7, 3, 5, 7 }, 45f);
    public static readonly AudioClip BossMusic = Music("music_boss", 132f, new[] { 0, 1, 7, 6, 0, 1, 8, 7 }, 41.2f);

    // A repeatable noise value in [-1, 1] for a sample index, so a clip sounds the same on every play.
    private static float Noise(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x / (float)uint.MaxValue * 2f) - 1f;
    }

    private static AudioClip Make(string name, float seconds, Func<int, float, float> sample) =>
        AudioClip.Generated(name, seconds, (buffer, start, channels, frequency) =>
        {
            int count = buffer.Length / channels;
            int total = (int)(seconds * frequency);
            for (int i = 0; i < count; i++)
            {
                int frame = start + i;
                float value = frame < total ? sample(frame, frame / (float)frequency) : 0f;
                for (int c = 0; c < channels; c++)
                {
                    buffer[(i * channels) + c] = value;
                }
            }
        }, 1, Rate);

    // A crack of noise over a falling body tone, quickly gone.
    private static AudioClip Shot(string name, float seconds, float body, float level) => Make(name, seconds, (n, t) =>
    {
        float k = t / seconds;
        float envelope = MathF.Exp(-k * 7f) * MathF.Min(1f, t * 2000f);
        float tone = MathF.Sin(2f * MathF.PI * body * (1f - (0.5f * k)) * t);
        return level * envelope * ((0.65f * Noise(n)) + (0.35f * tone));
    });

    private static AudioClip Ping(string name, float seconds, float hertz, float level) => Make(name, seconds, (n, t) =>
        level * MathF.Exp(-t / seconds * 5f) * MathF.Min(1f, t * 3000f) * MathF.Sin(2f * MathF.PI * hertz * t));

    private static AudioClip Sweep(string name, float seconds, float from, float to, float level, float noise) => Make(name, seconds, (n, t) =>
    {
        float k = t / seconds;
        float hertz = from + ((to - from) * k);
        float envelope = MathF.Sin(MathF.PI * k);
        return level * envelope * (((1f - noise) * MathF.Sin(2f * MathF.PI * hertz * t)) + (noise * Noise(n)));
    });

    // Low rumble: noise smoothed by a running average, with a slow decay.
    private static AudioClip Boom(string name, float seconds, float level)
    {
        return Make(name, seconds, (n, t) =>
        {
            float smooth = 0f;
            for (int i = 0; i < 8; i++)
            {
                smooth += Noise((n / 6) - i);
            }

            float envelope = MathF.Exp(-t / seconds * 4f) * MathF.Min(1f, t * 400f);
            float thump = MathF.Sin(2f * MathF.PI * 55f * t) * MathF.Exp(-t * 6f);
            return level * envelope * ((0.14f * smooth) + (0.5f * thump));
        });
    }

    // Two short clicks: the magazine out, the magazine in.
    private static AudioClip Clicks(string name, float seconds, float click, float level) => Make(name, seconds, (n, t) =>
    {
        float first = t < click ? MathF.Exp(-t * 60f) : 0f;
        float second = t > seconds - click ? MathF.Exp(-(t - (seconds - click)) * 60f) : 0f;
        float edges = MathF.Min(1f, MathF.Min(t, seconds - t) * 2000f);
        return level * edges * (first + second) * Noise(n);
    });

    /// <summary>
    /// A loop of eight bars: a bass on the bar's root and an arpeggio over it, both rising through the pattern's
    /// semitones; it ends where it began, so it can loop without a click.
    /// </summary>
    private static AudioClip Music(string name, float bpm, int[] pattern, float root)
    {
        float beat = 60f / bpm;
        int beatsPerBar = 4;
        float seconds = beat * beatsPerBar * pattern.Length;
        return Make(name, seconds, (n, t) =>
        {
            int beatIndex = (int)(t / beat);
            int bar = (beatIndex / beatsPerBar) % pattern.Length;
            float inBeat = (t - (beatIndex * beat)) / beat;
            float bassHertz = root * MathF.Pow(2f, pattern[bar] / 12f);
            float bass = Square(bassHertz * t) * 0.12f * (1f - (0.5f * inBeat));
            int step = (int)(t / (beat * 0.5f)) % 4;
            float leadHertz = bassHertz * MathF.Pow(2f, Arpeggio[step] / 12f);
            float eighth = (t % (beat * 0.5f)) / (beat * 0.5f);
            float lead = MathF.Sin(2f * MathF.PI * leadHertz * t) * 0.08f * MathF.Exp(-eighth * 3f);
            float kick = MathF.Sin(2f * MathF.PI * 60f * t) * MathF.Exp(-inBeat * 18f) * 0.25f;
            float hat = (beatIndex % 2 == 1 ? 1f : 0.4f) * Noise(n) * MathF.Exp(-eighth * 25f) * 0.05f;
            float fade = MathF.Min(1f, MathF.Min(t, seconds - t) * 50f);
            return fade * (bass + lead + kick + hat);
        });
    }

    private static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
}
