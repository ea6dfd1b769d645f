/*
 * Converts between arrays of double samples and 16-bit PCM WAV files. Write emits a fixed 44-byte
 * header and then the clamped samples, always mono at Rate. Read loads the whole file, checks the
 * RIFF header, then walks the chunks and returns the format fields with the raw 16-bit samples,
 * without scaling them back to doubles.
 */
using System.Text;

namespace SoundGen;

/// 16-bit PCM mono WAV reading and writing.
public static class Wav
{
    public const int Rate = 22050;

    public static void Write(string path, double[] samples)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the fmt chunk, 8 for
        // the data header. Read rejects a file where this disagrees with the length.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(Rate);
        w.Write(Rate * 2);          // byte rate
        w.Write((short)2);          // block align
        w.Write((short)16);         // bits
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Full scale is ±1.0, giving ±32767. A sample of 2.0 becomes 65534 and is clamped to
            // 32767; the bare cast would wrap it to -2.
            double v = Math.Round(s * 32767.0);
            if (v > 32767) v = 32767;
            if (v < -32768) v = -32768;
            w.Write((short)v);
        }
    }

    /// <summary>
    /// Samples keeps file order, so multi-channel audio stays interleaved.
    /// </summary>
    public sealed record Info(int Channels, int SampleRate, int Bits, short[] Samples);

    /// Parses a RIFF/WAVE file, walking its chunks; throws InvalidDataException with the reason.
    public static Info Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        if (BitConverter.ToInt32(b, 4) != b.Length - 8)
            throw new InvalidDataException("RIFF size does not match the file length");
        int pos = 12, ch = 0, rate = 0, bits = 0, fmt = 0;
        short[]? data = null;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > b.Length) throw new InvalidDataException($"chunk '{id}' runs past the end");
            if (id == "fmt ")
            {
                fmt = BitConverter.ToInt16(b, body);
                ch = BitConverter.ToInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToInt16(b, body + 14);
            }
            else if (id == "data")
            {
                if (size % 2 != 0) throw new InvalidDataException("odd data size");
                data = new short[size / 2];
                Buffer.BlockCopy(b, body, data, 0, size);
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes.
            pos = body + size + (size & 1);
        }
        // fmt is still 0 when no fmt chunk was found, so that case fails here too.
        if (fmt != 1) throw new InvalidDataException($"format {fmt} is not PCM");
        if (data == null) throw new InvalidDataException("no data chunk");
        return new Info(ch, rate, bits, data);
    }
}
