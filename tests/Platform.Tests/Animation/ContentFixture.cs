/*
 * Builds a temporary content folder holding a sprite sheet and its JSON index, points the static
 * ContentPaths.Root at it and captures log lines until disposed. The constructor writes the files,
 * tests add more through Write, and Dispose undoes the global changes. The image is assembled by
 * hand: Png lays out the chunks, Chunk frames each one, and Be and Crc supply its big-endian
 * numbers and checksum.
 */
using System.IO.Compression;
using System.Text;

namespace Trova.Platform.Tests.Animation;

/// <summary>A throw-away content folder: a sprite sheet with a real PNG, and whatever anim files a test writes.</summary>
public sealed class ContentFixture : IDisposable
{
    public readonly string Root;
    readonly string _oldRoot;
    public readonly CaptureSink Log = new();

    public ContentFixture(params string[] spriteNames)
    {
        _oldRoot = ContentPaths.Root;
        Root = Path.Combine(Path.GetTempPath(), "trova-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "sprites"));
        Directory.CreateDirectory(Path.Combine(Root, "anim"));
        ContentPaths.Root = Root;
        Trova.Platform.Log.AddSink(Log);
        // A PNG may not be zero pixels wide, so an empty name list still gets one 16-pixel cell;
        // three names give a 48×16 sheet with cells at x 0, 16 and 32.
        int n = Math.Max(1, spriteNames.Length);
        File.WriteAllBytes(Path.Combine(Root, "sprites", "sheet.png"), Png(16 * n, 16));
        var sprites = string.Join(",", spriteNames.Select((s, i) => $"{{\"name\":\"{s}\",\"x\":{16 * i},\"y\":0,\"w\":16,\"h\":16}}"));
        File.WriteAllText(Path.Combine(Root, "sprites", "sheet.json"), $"{{\"image\":\"sheet.png\",\"ppu\":16,\"sprites\":[{sprites}]}}");
    }

    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text, Encoding.UTF8);

    public void Dispose()
    {
        Trova.Platform.Log.RemoveSink(Log);
        ContentPaths.Root = _oldRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>A valid transparent RGBA PNG of the given size.</summary>
    public static byte[] Png(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        var ihdr = new byte[13];
        Be(ihdr, 0, w); Be(ihdr, 4, h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        // Each row is one filter byte plus four bytes per pixel, so 16×16 takes 65 * 16 = 1040
        // bytes; all zeros mean no filter and transparent pixels.
        var raw = new byte[(w * 4 + 1) * h];
        using (var z = new MemoryStream())
        {
            // Closing the compressor writes its last block and checksum, so that must happen
            // before z is read.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    static void Be(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; Be(len, 0, data.Length); s.Write(len);
        // The checksum covers the type and the data but not the length.
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4]; Be(crc, 0, (int)Crc(body)); s.Write(crc);
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
