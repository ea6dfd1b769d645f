namespace Trova.Platform;

/// <summary>
/// Where sound goes: the desktop sound device, nothing, or a recording for tests. Voices are numbered by the
/// output; a voice that could not start is -1 and every call on it is ignored.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip at a volume (0..1) and pitch (1 = as recorded); returns the voice, or -1.</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop, string source);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPaused(int voice, bool paused);
}

/// <summary>Plays nothing: no sound device, or a run that wants silence.</summary>
public sealed class SilentOutput : IAudioOutput
{
    int _next;
    public int Start(AudioClip clip, float volume, float pitch, bool loop, string source) => ++_next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetPaused(int voice, bool paused) { }
}

public enum AudioEventKind { Start, Stop, Volume, Pause, Resume }

/// <summary>One thing the recording output saw.</summary>
public readonly record struct AudioEvent(int Frame, AudioEventKind Kind, int Voice, string Clip, float Volume, string Source, bool Loop);

/// <summary>The headless output: plays nothing and records every start, stop, volume change and pause by frame.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    readonly Dictionary<int, (string Clip, string Source)> _voices = new();
    int _next;
    public readonly List<AudioEvent> Events = new();

    /// <summary>The starts only: what a listener would have heard begin.</summary>
    public IEnumerable<AudioEvent> Plays => Events.Where(e => e.Kind == AudioEventKind.Start);

    public int Start(AudioClip clip, float volume, float pitch, bool loop, string source)
    {
        int v = ++_next;
        _voices[v] = (clip?.Name, source);
        Events.Add(new AudioEvent(Clock.FrameCount, AudioEventKind.Start, v, clip?.Name, volume, source, loop));
        return v;
    }

    public void Stop(int voice) => Note(voice, AudioEventKind.Stop, float.NaN, remove: true);
    public void SetVolume(int voice, float volume) => Note(voice, AudioEventKind.Volume, volume);
    public void SetPitch(int voice, float pitch) { }
    public void SetPaused(int voice, bool paused) => Note(voice, paused ? AudioEventKind.Pause : AudioEventKind.Resume, float.NaN);

    void Note(int voice, AudioEventKind kind, float volume, bool remove = false)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Events.Add(new AudioEvent(Clock.FrameCount, kind, voice, v.Clip, volume, v.Source, false));
        if (remove) _voices.Remove(voice);
    }

    /// <summary>Voices started and not yet stopped.</summary>
    public int LiveVoices => _voices.Count;
    public void Clear() { Events.Clear(); }
}
