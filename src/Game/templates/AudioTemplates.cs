/*
 * Registers a builder for the audio manager object and assembles it on demand. Build switches the
 * root off before adding anything, so the manager and its three child sources are wired together
 * while inactive, and the caller receives the object still switched off.
 */
using Trova.Platform;

namespace Trova.Game;

/// <summary>"AudioManager": the manager with its music, interface and game sources.</summary>
public static partial class AudioTemplates
{
    public static void Register(Engine e) => e.Templates.Register(AudioManager._常量_Prefab, Build);

    static SceneObject Build()
    {
        var o = new SceneObject("AudioManager");
        o.SetActive(false);
        var m = o.AddComponent<AudioManager>();
        m._AudioS_BGM = Source(o, "AudioS_BGM", loop: true, volume: 0.6f);
        m._AudioS_UISFX = Source(o, "AudioS_UISFX", loop: false, volume: 1f);
        m._AudioS_SFX = Source(o, "AudioS_SFX", loop: false, volume: 1f);
        return o;
    }

    static AudioSource Source(SceneObject parent, string name, bool loop, float volume)
    {
        var c = new SceneObject(name, parent.Transform);
        var s = c.AddComponent<AudioSource>();
        s.Loop = loop;
        s.Volume = volume;
        // Zero blend plays the sound flat, so its loudness does not depend on distance.
        s.SpatialBlend = 0;
        return s;
    }
}
