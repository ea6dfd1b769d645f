using Microsoft.Xna.Framework.Audio;
using Trova.Platform;

namespace Trova.Platform.Desktop;

/// <summary>
/// Sound through the device (OpenAL inside the framework). Each clip becomes one sound effect on first use;
/// its playing instances are pooled. Without a device the game runs silent.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    readonly Dictionary<int, (SoundEffectInstance Instance, SoundEffect Effect)> _voices = new();
    readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _pool = new();
    readonly List<SoundEffect> _effects = new();
    int _next;
    bool _broken;

    MonoGameAudioOutput() { }

    /// <summary>The device output, or silence (said once in the log) when no sound device answers.</summary>
    public static IAudioOutput Open()
    {
        try
        {
            // Touching the master volume and making a tiny effect starts the device, so a missing one shows here.
            SoundEffect.MasterVolume = 1f;
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudioOutput();
        }
        catch (Exception e)
        {
            Log.Warning($"no sound device: the game runs silent ({e.GetType().Name}: {e.Message})");
            return new SilentOutput();
        }
    }

    SoundEffect EffectOf(AudioClip clip)
    {
        if (clip.Native is SoundEffect se && !se.IsDisposed) return se;
        se = new SoundEffect(clip.ToPcmBytes(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.Native = se;
        _effects.Add(se);
        return se;
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop, string source)
    {
        if (_broken || clip == null || clip.Samples.Length == 0) return -1;
        try
        {
            var effect = EffectOf(clip);
            if (!_pool.TryGetValue(effect, out var stack)) _pool[effect] = stack = new Stack<SoundEffectInstance>();
            var inst = stack.Count > 0 ? stack.Pop() : effect.CreateInstance();
            inst.IsLooped = loop;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Pitch = PitchOf(pitch);
            inst.Play();
            int id = ++_next;
            _voices[id] = (inst, effect);
            return id;
        }
        catch (InstancePlayLimitException)
        {
            return -1; // too many sounds at once: this one is dropped
        }
        catch (Exception e)
        {
            _broken = true;
            Log.Warning($"no sound device: the game runs silent ({e.GetType().Name}: {e.Message})");
            return -1;
        }
    }

    // The device takes pitch in octaves (-1..1); sources speak in playback speed.
    static float PitchOf(float speed) => Math.Clamp(MathF.Log2(Math.Max(speed, 0.01f)), -1f, 1f);

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        try
        {
            v.Instance.Stop();
            if (_pool.TryGetValue(v.Effect, out var stack) && stack.Count < 16) stack.Push(v.Instance);
            else v.Instance.Dispose();
        }
        catch (Exception e) { Log.Exception(e, "sound stop"); }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Guard(() => v.Instance.Volume = Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Guard(() => v.Instance.Pitch = PitchOf(pitch));
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Guard(() =>
        {
            if (paused && v.Instance.State == SoundState.Playing) v.Instance.Pause();
            else if (!paused && v.Instance.State == SoundState.Paused) v.Instance.Resume();
        });
    }

    static void Guard(Action a)
    {
        try { a(); } catch (Exception e) { Log.Exception(e, "sound"); }
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToList()) Stop(id);
        foreach (var s in _pool.Values) foreach (var i in s) Guard(i.Dispose);
        _pool.Clear();
        foreach (var e in _effects) Guard(e.Dispose);
        _effects.Clear();
    }
}
