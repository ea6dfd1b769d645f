/*
 * Tests WAV parsing, clip loading and the playback rules of AudioSource without a sound device.
 * The constructor resets the engine and installs a recording output, so tests read what was
 * started, paused or stopped from its events and live voice count. Time moves only when Frames
 * steps the engine, which makes playback positions predictable. Engine, log sinks, audio output
 * and clip cache are static, so they are set up before each test, and Dispose detaches the sink
 * and output and clears the cache.
 */
using System.Buffers.Binary;
using Trova.Platform;

namespace Trova.Platform.Tests.Sound;


public sealed class AudioTests : IDisposable
{
    readonly CaptureSink _log = new();
    readonly RecordingAudioOutput _out = new();

    public AudioTests()
    {
        Engine.Reset(1);
        Log.AddSink(_log);
        Audio.Output = _out;
        AudioClips.Clear();
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Audio.Output = null;
        AudioClips.Clear();
    }

    /// <summary>
    /// Makes a mono clip whose length in samples is seconds times rate, so 0.5 s at the default
    /// rate is 500 samples. The low rate keeps clips small; the tests look at timing, not at the
    /// sound.
    /// </summary>
    static AudioClip Tone(string name, float seconds, int rate = 1000)
    {
        var s = new short[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(Math.Sin(i * 0.3) * 12000);
        return new AudioClip(name, s, rate, 1);
    }

    /// <summary>
    /// The object's name matters: the recording output reports it as the source of a play.
    /// </summary>
    static AudioSource Source(string name, bool ignorePause = false)
    {
        var a = new SceneObject(name).AddComponent<AudioSource>();
        a.IgnoreGlobalPause = ignorePause;
        return a;
    }

    /// <summary>
    /// Steps are a fixed 1/60 s, so 6 frames are 0.1 s and 60 are one second.
    /// </summary>
    static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Current.Step(1f / 60f); }

    [Theory]
    [InlineData(16, 1, 22050)]
    [InlineData(16, 2, 44100)]
    [InlineData(8, 1, 8000)]
    [InlineData(24, 2, 48000)]
    public void A_generated_wav_parses_to_its_samples(int bits, int channels, int rate)
    {
        // Covers zero, both signs and both 16-bit extremes. The count is even, so the stereo cases
        // split into four whole frames.
        short[] want = { 0, 16384, -16384, 32767, -32768, 256, -256, 1024 };
        var bytes = MakeWav(want, bits, channels, rate);
        var clip = Wav.Parse(bytes, "t");
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(want.Length / channels, clip.FrameCount);
        // Eight-bit data keeps only the high byte: 32767 is stored as 127 + 128 = 255 and its low
        // 255 are lost, hence the tolerance of 256. The 16- and 24-bit cases must match exactly.
        for (int i = 0; i < want.Length; i++)
            Assert.InRange(clip.Samples[i], want[i] - (bits == 8 ? 256 : 0), want[i] + (bits == 8 ? 256 : 0));
        Assert.Equal(want, Wav.Parse(Wav.Write(want, rate, channels), "w").Samples);
    }

    /// <summary>
    /// Builds the file byte by byte, so the parser is not checked only against Wav.Write. The RIFF
    /// size is left at zero, so parsing has to succeed without a correct value there.
    /// </summary>
    static byte[] MakeWav(short[] samples, int bits, int channels, int rate)
    {
        int bps = bits / 8;
        var data = new byte[samples.Length * bps];
        for (int i = 0; i < samples.Length; i++)
        {
            var d = data.AsSpan(i * bps);
            // Eight-bit WAV samples are unsigned and centred on 128: -32768 becomes 0, 0 becomes
            // 128 and 16384 becomes 192.
            if (bits == 8) d[0] = (byte)((samples[i] >> 8) + 128);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(d, samples[i]);
            else { d[0] = 0x5A; BinaryPrimitives.WriteInt16LittleEndian(d[1..], samples[i]); }
        }
        var list = new List<byte>();
        void Add(ReadOnlySpan<byte> b) => list.AddRange(b.ToArray());
        void I32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); Add(b); }
        void I16(int v) { var b = new byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, (short)v); Add(b); }
        Add("RIFF"u8); I32(0); Add("WAVE"u8);
        Add("LIST"u8); I32(3); Add("abc"u8); list.Add(0); // an odd-sized chunk before the format: padded
        // The byte rate and block size follow from the format: 24-bit stereo at 48000 Hz gives
        // 288000 bytes per second and 6 bytes per frame.
        Add("fmt "u8); I32(16); I16(1); I16(channels); I32(rate); I32(rate * channels * bps); I16(channels * bps); I16(bits);
        Add("data"u8); I32(data.Length); Add(data);
        return list.ToArray();
    }

    [Theory]
    [InlineData("not a wav")]
    [InlineData("RIFF\0\0\0\0WAVEfmt ")]
    public void A_broken_wav_is_a_format_error(string text)
    {
        // The second input gets past the RIFF and WAVE tags but ends before the size of its format
        // chunk, so truncation must also surface as FormatException.
        Assert.Throws<FormatException>(() => Wav.Parse(System.Text.Encoding.ASCII.GetBytes(text), "x"));
    }

    [Fact]
    public void A_missing_clip_logs_once_and_playing_it_does_nothing()
    {
        var root = Path.Combine(Path.GetTempPath(), "trova-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "audio"));
        File.WriteAllText(Path.Combine(root, "audio", "broken.wav"), "RIFF junk");
        var oldRoot = ContentPaths.Root;
        try
        {
            ContentPaths.Root = root;
            Assert.Null(AudioClips.Load("没有"));
            Assert.Null(AudioClips.Load("没有"));
            Assert.Null(AudioClips.Load("broken"));
            // The two loads of the missing name share one error and the broken file adds the
            // other.
            Assert.Equal(2, _log.Count(LogLevel.Error));
            File.WriteAllBytes(Path.Combine(root, "audio", "ok.wav"), Wav.Write(new short[100], 8000, 1));
            // Both loads must return the same instance, so a clip is read once and then shared.
            Assert.Same(AudioClips.Load("ok"), AudioClips.Load("ok"));
        }
        finally { ContentPaths.Root = oldRoot; Directory.Delete(root, true); }

        var src = Source("SFX");
        src.Play();
        src.PlayOneShot(null);
        Assert.False(src.IsPlaying);
        Assert.Empty(_out.Events);
    }

    [Fact]
    public void The_global_pause_holds_ordinary_sources_and_spares_those_that_ignore_it()
    {
        var music = Source("BGM", ignorePause: true);
        music.Clip = Tone("游戏BGM", 1f);
        music.Loop = true;
        var sfx = Source("SFX");
        sfx.Clip = Tone("死亡", 0.5f);
        music.Play();
        sfx.Play();
        Frames(6); // 0.1 s
        Audio.GlobalPause = true;
        // No frame is stepped between setting the pause and these checks, so it has to take effect
        // at once.
        Assert.True(music.IsPlaying);
        Assert.False(sfx.IsPlaying);
        float held = sfx.Time;
        Frames(60);
        Assert.Equal(held, sfx.Time);
        Assert.True(music.IsPlaying);
        sfx.PlayOneShot(Tone("小怪通用射箭", 0.1f)); // a sound started during the pause waits too
        Assert.Contains(_out.Events, e => e.Kind == AudioEventKind.Pause && e.Clip == "小怪通用射箭");
        Audio.GlobalPause = false;
        Assert.True(sfx.IsPlaying);
        Frames(30); // 0.1 + 0.5 s: the 0.5 s clip is over
        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying); // looping, 1.6 s into a 1 s clip
        // In all 6 + 60 + 30 = 96 frames have run, or 1.6 s; the loop wraps at 1 s and leaves
        // about 0.6.
        Assert.InRange(music.Time, 0.55f, 0.65f);
    }

    [Fact]
    public void The_recording_output_sees_overlapping_one_shots_with_frame_volume_and_source()
    {
        var sfx = Source("SFX");
        sfx.Volume = 0.5f;
        var hit = Tone("石鼓轻击", 0.2f);
        Frames(3);
        sfx.PlayOneShot(hit, 0.8f);
        sfx.PlayOneShot(hit);
        var plays = _out.Plays.ToList();
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.Equal((3, "石鼓轻击", "SFX"), (p.Frame, p.Clip, p.Source)));
        // The one-shot's own volume multiplies the source's: 0.5 * 0.8 = 0.4, while the call
        // without one stays at 0.5.
        Assert.Equal(0.4f, plays[0].Volume, 4);
        Assert.Equal(0.5f, plays[1].Volume, 4);
        Assert.Equal(2, _out.LiveVoices);
        Frames(15); // 0.25 s: both over and released
        Assert.Equal(0, _out.LiveVoices);
    }

    [Fact]
    public void Play_restarts_stop_and_disable_silence_and_pause_resumes_in_place()
    {
        var bgm = Source("BGM");
        bgm.Clip = Tone("游戏BGM", 2f);
        bgm.Play();
        Frames(30);
        bgm.Pause();
        Assert.False(bgm.IsPlaying);
        Assert.True(bgm.IsPaused);
        Frames(30);
        bgm.Resume();
        // Thirty frames played give 0.5 s; the thirty spent paused must add nothing.
        Assert.InRange(bgm.Time, 0.49f, 0.51f);
        bgm.Clip = Tone("奶龙_BGM", 2f);
        bgm.Play();
        Assert.Equal(0f, bgm.Time);
        Assert.Contains(_out.Events, e => e.Kind == AudioEventKind.Stop && e.Clip == "游戏BGM");
        bgm.PlayOneShot(Tone("x", 1f));
        // Both the main clip and the long one-shot are still sounding here, so deactivating the
        // owner has to release two voices.
        bgm.Owner.SetActive(false);
        Assert.False(bgm.IsPlaying);
        Assert.Equal(0, _out.LiveVoices);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent_and_leaves_the_original_playing()
    {
        var src = Source("One shot audio");
        src.Clip = Tone("a", 1f);
        src.Play();
        src.PlayOneShot(Tone("b", 1f));
        var copy = SceneObject.Instantiate(src.Owner).GetComponent<AudioSource>();
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(src.IsPlaying);
        // The two voices are the original's clip and one-shot; stopping the copy must not reach
        // them.
        Assert.Equal(2, _out.LiveVoices);
        Assert.Same(src.Clip, copy.Clip);
    }
}
