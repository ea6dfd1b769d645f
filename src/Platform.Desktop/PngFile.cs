/*
 * Encodes raw RGBA pixels as a minimal PNG: signature, then the IHDR, IDAT and IEND chunks in that
 * order. Both Write overloads end in the stream one, which leaves the stream open for its caller.
 */
using System.IO.Compression;

namespace Trova.Platform.Desktop;

/// <summary>Writes 8-bit RGBA images as PNG (no row filters), for images made in code before any window exists.</summary>
public static class PngFile
{
    public static void Write(string path, int w, int h, byte[] rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var f = File.Create(path);
        Write(f, w, h, rgba, level);
    }

    public static void Write(Stream f, int w, int h, byte[] rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (w <= 0 || h <= 0 || rgba == null || rgba.Length < w * h * 4)
            throw new ArgumentException($"a {w}×{h} RGBA image needs {Math.Max(0, w * h * 4)} bytes");
        f.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BE(ihdr, 0, w); BE(ihdr, 4, h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(f, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // Each row is led by filter byte 0, so a 2×2 image compresses 2 × (1 + 8) = 18 bytes. The
        // compressor must be disposed before raw is read, as that writes its remaining output.
        using (var z = new ZLibStream(raw, level, true))
            for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }

    static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length);
        s.Write(len);
        // The length counts the data alone, but the checksum covers type and data, hence the
        // joined array.
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// Standard CRC-32, worked out bit by bit without a table.
    /// </summary>
    static uint Crc(byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (var x in b)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
