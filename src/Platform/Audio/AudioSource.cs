namespace Trova.Platform;

/// <summary>The global side of sound: the output in use and the pause that holds every ordinary source.</summary>
public static class Audio
{
    static IAudioOutput _output = new SilentOutput();

    /// <summary>The sound backend. Hosts set it at start: the device, a recording, or silence.</summary>
    public static IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new SilentOutput();
    }

    /// <summary>Holds every source that does not ignore the global pause; resuming lets them go on where they were.</summary>
    public static bool GlobalPause
    {
        get => Engine.Current.Service<AudioVoices>().GlobalPause;
        set => Engine.Current.Service<AudioVoices>().GlobalPause = value;
    }
}

/// <summary>
/// Plays clips for its scene object. Sounds are two-dimensional: <see cref="SpatialBlend"/> is kept for the
/// content but does not pan. Time runs in real seconds, so a sound goes on while the game's time scale is 0;
/// the game stops it with <see cref="Audio.GlobalPause"/>.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f;
    bool _ignoreGlobalPause;
    internal Voice _main;
    internal List<Voice> _shots = new();

    public AudioClip Clip;
    public bool Loop;
    /// <summary>Starts <see cref="Clip"/> when the source becomes enabled.</summary>
    public bool PlayOnEnable;
    /// <summary>0 = two-dimensional, 1 = fully positional. Stored only: the game is flat.</summary>
    public float SpatialBlend;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_main != null) Audio.Output.SetVolume(_main.Id, _volume);
            foreach (var s in _shots) Audio.Output.SetVolume(s.Id, Math.Clamp(_volume * s.Scale, 0f, 1f));
        }
    }

    /// <summary>Speed of playback; 1 as recorded, kept within 0.5..2.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
            if (_main != null) Audio.Output.SetPitch(_main.Id, _pitch);
            foreach (var v in _shots) Audio.Output.SetPitch(v.Id, _pitch);
        }
    }

    public bool IgnoreGlobalPause
    {
        get => _ignoreGlobalPause;
        set
        {
            if (_ignoreGlobalPause == value) return;
            _ignoreGlobalPause = value;
            if (Owner != null && Engine.Current.HasService<AudioVoices>()) Engine.Current.Service<AudioVoices>().Refresh(this);
        }
    }

    /// <summary>The main clip is sounding: started, not stopped, not paused, not held by the global pause, not over.</summary>
    public bool IsPlaying => _main != null && !_main.Paused && !_main.Held;
    /// <summary>Paused by <see cref="Pause"/> (not by the global pause).</summary>
    public bool IsPaused => _main != null && _main.Paused;
    /// <summary>Seconds into the main clip.</summary>
    public float Time => _main?.Position ?? 0f;

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what the source was playing. No clip: nothing.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || IsDestroyed) return;
        _main = Voices.Start(this, Clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever is sounding, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        var v = Voices.Start(this, clip, Math.Max(0f, volumeScale), false, oneShot: true);
        if (v != null) _shots.Add(v);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        if (_shots.Count == 0) return;
        var voices = Voices;
        foreach (var s in _shots.ToArray()) voices.Finish(s);
        _shots.Clear();
    }

    public void Pause() { if (_main != null) Voices.SetPaused(_main, true); }
    public void Resume() { if (_main != null) Voices.SetPaused(_main, false); }

    void StopMain()
    {
        if (_main == null) return;
        var m = _main;
        _main = null;
        Voices.Finish(m);
    }

    static AudioVoices Voices => Engine.Current.Service<AudioVoices>();

    protected override void OnCreated()
    {
        // A copy of a playing source starts silent: the voices belong to the original.
        if (_main != null && _main.Source != this) _main = null;
        _shots = _shots.Where(v => v.Source == this).ToList();
    }

    protected override void OnEnabled() { if (PlayOnEnable && Clip != null) Play(); }
    protected override void OnDisabled() => Stop();
    protected override void OnDestroyed() => Stop();
}

/// <summary>One sounding clip of a source.</summary>
internal sealed class Voice
{
    public AudioSource Source;
    public AudioClip Clip;
    public int Id;
    public float Scale;
    public float Position;
    public bool Loop, Paused, Held, OneShot;
}

/// <summary>The voices of one engine: advances them in real time, ends finished ones, applies the global pause.</summary>
public sealed class AudioVoices : IEngineService, IDisposable
{
    // A fight layers a dozen sounds at once: room for them is made up front.
    const int Room = 32;
    readonly List<Voice> _voices = new(Room);
    readonly Stack<Voice> _spare = new(Room);
    bool _globalPause;

    public AudioVoices() { for (int i = 0; i < Room / 2; i++) _spare.Push(new Voice()); }

    public int Count => _voices.Count;

    public void Attach(Engine engine) => engine.AddPhase(FramePhase.Advance, 100, Advance);

    public bool GlobalPause
    {
        get => _globalPause;
        set
        {
            if (_globalPause == value) return;
            _globalPause = value;
            foreach (var v in _voices.ToArray()) Apply(v);
        }
    }

    internal Voice Start(AudioSource src, AudioClip clip, float scale, bool loop, bool oneShot)
    {
        // Voices are the engine's own records: a finished one is used again, since a fight starts sounds constantly.
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Source = src; v.Clip = clip; v.Scale = scale; v.Loop = loop; v.OneShot = oneShot;
        v.Id = 0; v.Position = 0; v.Paused = v.Held = false;
        float vol = Math.Clamp(src.Volume * scale, 0f, 1f);
        try { v.Id = Audio.Output.Start(clip, vol, src.Pitch, loop, src.Owner?.Name); }
        catch (Exception e) { Log.Exception(e, "audio output (start)"); v.Id = -1; }
        _voices.Add(v);
        if (_globalPause && !src.IgnoreGlobalPause) Apply(v);
        return v;
    }

    internal void Finish(Voice v)
    {
        if (!_voices.Remove(v)) return;
        try { Audio.Output.Stop(v.Id); } catch (Exception e) { Log.Exception(e, "audio output (stop)"); }
        if (v.Source._main == v) v.Source._main = null;
        v.Source._shots.Remove(v);
        v.Source = null; v.Clip = null;
        _spare.Push(v);
    }

    internal void SetPaused(Voice v, bool paused)
    {
        if (v.Paused == paused) return;
        v.Paused = paused;
        Apply(v);
    }

    internal void Refresh(AudioSource src)
    {
        foreach (var v in _voices) if (v.Source == src) Apply(v);
    }

    void Apply(Voice v)
    {
        v.Held = _globalPause && !v.Source.IgnoreGlobalPause;
        try { Audio.Output.SetPaused(v.Id, v.Paused || v.Held); } catch (Exception e) { Log.Exception(e, "audio output (pause)"); }
    }

    void Advance()
    {
        float dt = Clock.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (v.Paused || v.Held) continue;
            v.Position += dt * v.Source.Pitch;
            float len = v.Clip.Duration;
            if (v.Position < len) continue;
            if (v.Loop && len > 0) v.Position %= len;
            else Finish(v);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) Finish(v);
    }
}
