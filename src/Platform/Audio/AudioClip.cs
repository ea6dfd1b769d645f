using System.Buffers.Binary;

namespace Trova.Platform;

/// <summary>A sound in memory: interleaved 16-bit PCM samples, mono or stereo.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>The file it came from, or null for a clip made in code.</summary>
    public string Path { get; }
    public int SampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }
    /// <summary>Interleaved samples (left, right, left, ... for stereo).</summary>
    public short[] Samples { get; }
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Duration => (float)FrameCount / SampleRate;
    /// <summary>The sound backend's own copy (a buffer on the device); set and owned by the backend.</summary>
    public object Native;

    public AudioClip(string name, short[] samples, int sampleRate, int channels, string path = null)
    {
        if (channels is not (1 or 2)) throw new ArgumentException("a clip is mono or stereo", nameof(channels));
        if (sampleRate <= 0) throw new ArgumentException("the sample rate must be positive", nameof(sampleRate));
        Name = name; Samples = samples ?? Array.Empty<short>(); SampleRate = sampleRate; Channels = channels; Path = path;
    }

    /// <summary>The samples as little-endian bytes (what sound devices take).</summary>
    public byte[] ToPcmBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), Samples[i]);
        return bytes;
    }

    public override string ToString() => Name;
}

/// <summary>Reads RIFF WAVE files: PCM 8, 16, 24 or 32 bit, or 32-bit float; mono or stereo.</summary>
public static class Wav
{
    /// <summary>Parses a WAV file's bytes; throws <see cref="FormatException"/> with the reason when it is broken.</summary>
    public static AudioClip Parse(ReadOnlySpan<byte> data, string name, string path = null)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("not a RIFF WAVE file");
        int pos = 12;
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            long avail = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > avail) throw new FormatException("the format chunk is cut short");
                var f = data.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // extensible: the sub-format
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A file cut short keeps what it has: the sound plays up to the cut.
                int len = (int)Math.Min(size, (uint)avail);
                pcm = data.Slice(body, len);
                haveData = true;
                break;
            }
            long next = body + (long)size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }
        if (format < 0) throw new FormatException("no format chunk");
        if (!haveData) throw new FormatException("no data chunk");
        if (channels is not (1 or 2)) throw new FormatException($"{channels} channels (mono or stereo only)");
        if (rate <= 0 || rate > 384000) throw new FormatException($"a sample rate of {rate}");
        bool isFloat = format == 3;
        if (!isFloat && format != 1) throw new FormatException($"compressed audio (format {format}); PCM only");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw new FormatException($"{bits}-bit samples");
        int bytesPer = bits / 8;
        if (blockAlign != bytesPer * channels) blockAlign = bytesPer * channels;
        int frames = pcm.Length / blockAlign;
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            samples[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)((s[1]) | (s[2] << 8)),
                _ when isFloat => (short)Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s) * 32767f, -32768f, 32767f),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return new AudioClip(name, samples, rate, channels, path);
    }

    /// <summary>Writes 16-bit PCM WAV bytes (the tools and the tests use it).</summary>
    public static byte[] Write(short[] samples, int sampleRate, int channels)
    {
        int dataLen = samples.Length * 2;
        var b = new byte[44 + dataLen];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataLen);
        "WAVE"u8.CopyTo(b.AsSpan(8)); "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataLen);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }
}

/// <summary>Clips by name from content/audio/&lt;name&gt;.wav, loaded once and kept.</summary>
public static class AudioClips
{
    static readonly Dictionary<string, AudioClip> _loaded = new(StringComparer.Ordinal);
    static readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    /// <summary>The clip, or null after one error line when it is missing or broken (a null clip plays nothing).</summary>
    public static AudioClip Load(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Tables may name the file ("x.wav") rather than the clip ("x").
        if (name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        lock (_loaded)
        {
            if (_loaded.TryGetValue(name, out var c)) return c;
            if (_failed.Contains(name)) return null;
            string path = null;
            try
            {
                path = ContentPaths.Get("audio", name + ".wav");
                if (!File.Exists(path)) throw new FileNotFoundException("the file does not exist");
                c = Wav.Parse(File.ReadAllBytes(path), name, path);
                _loaded[name] = c;
                return c;
            }
            catch (Exception e)
            {
                _failed.Add(name);
                Log.Error($"audio: cannot load clip '{name}' ({path ?? "outside content/audio"}): {e.Message}");
                return null;
            }
        }
    }

    /// <summary>Adds a clip made in code (tests, generated tones) under its name.</summary>
    public static void Add(AudioClip clip)
    {
        lock (_loaded) { _loaded[clip.Name] = clip; _failed.Remove(clip.Name); }
    }

    public static void Clear() { lock (_loaded) { _loaded.Clear(); _failed.Clear(); } }
}
