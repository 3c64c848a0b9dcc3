using Norva.UI.Common;
using Norva.Utilities;
using Platform;
using Platform.Audio;

namespace Content.Audio;

/// <summary>
/// The resource template "SoundManager": the manager with a music source and an effect source, each kept in
/// step with its stored switch. The music source must not loop, or the playlist would never move on.
/// </summary>
public static class SoundManagerTemplate
{
    public const string MusicName = "BGM";
    public const string EffectName = "Effect";

    public static Template Create() => new(SoundManager.ResourceName, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject(SoundManager.ResourceName);
        SoundManager manager = root.AddComponent<SoundManager>();
        manager.bgmSource = Source(root, MusicName, SoundState.BGM, Tones.Make("music tone", 220f, 1.5f, 0.2f));
        manager.effectSource = Source(root, EffectName, SoundState.Effect, Tones.Make("click tone", 880f, 0.08f));
        return root;
    }

    private static AudioSource Source(SceneObject parent, string name, SoundState state, AudioClip clip)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        AudioSource source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = false;
        source.PlayOnAwake = false;
        SyncWithAudioSettings sync = o.AddComponent<SyncWithAudioSettings>();
        sync._source = source;
        sync.state = state;
        return source;
    }
}
