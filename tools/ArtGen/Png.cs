/*
 * Turns a straight-alpha RGBA bitmap into a PNG file, built in memory and then written in one go.
 * Save packs the pixels into uints laid out as RRGGBBAA and hands them to Indexed or Rgba; the
 * caller's flag alone makes that choice. Indexed reduces the colours with MedianCut, maps each one
 * through Nearest and stores one byte per pixel, while Rgba keeps every pixel and filters the
 * rows. Both compress with Deflate and frame their output with Chunk, whose order in the file
 * matters to readers.
 */
using System.IO.Compression;
using SkiaSharp;

namespace ArtGen;

/// Writes straight-alpha PNGs as 8-bit palette images (median-cut quantised, with a transparency chunk) when
/// that keeps the picture faithful, which makes the flat-shaded sheets several times smaller than RGBA.
static class Png
{
    public static void Save(SKBitmap bmp, string path, bool allowPalette = true)
    {
        int w = bmp.Width, h = bmp.Height;
        var px = new uint[w * h];
        // The offsets below take four bytes per pixel in R, G, B, A order with unmultiplied
        // colour, so other layouts are refused rather than written with wrong colours.
        if (bmp.ColorType != SKColorType.Rgba8888 || bmp.AlphaType != SKAlphaType.Unpremul)
            throw new Exception("PNG writer expects straight RGBA");
        var span = bmp.GetPixelSpan(); int rb = bmp.RowBytes;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Rows are stepped by RowBytes, which can exceed w * 4 when the bitmap pads its rows.
            int o = y * rb + x * 4;
            byte a = span[o + 3];
            // Fully transparent pixels all become 0 whatever colour they hide, so Indexed can
            // treat 0 as the one transparent value. Opaque (255, 128, 0) becomes 0xFF8000FF.
            px[y * w + x] = a == 0 ? 0u : ((uint)span[o] << 24) | ((uint)span[o + 1] << 16) | ((uint)span[o + 2] << 8) | a;
        }
        byte[] file = allowPalette ? Indexed(px, w, h) : Rgba(px, w, h);
        File.WriteAllBytes(path, file);
    }

    static byte[] Indexed(uint[] px, int w, int h)
    {
        var hist = new Dictionary<uint, int>();
        foreach (var p in px) if (p != 0) { hist.TryGetValue(p, out int n); hist[p] = n + 1; }
        // Slot 0 is kept for transparent, so 255 colours are the most that still fit a byte index.
        var palette = MedianCut(hist, 255);
        var pal = new List<uint> { 0 }; pal.AddRange(palette);
        var map = new Dictionary<uint, byte> { [0] = 0 };
        // Nearest runs once per distinct colour, and the pixel loop then only looks up the result.
        foreach (var c in hist.Keys) map[c] = Nearest(pal, c);
        var raw = new byte[(w + 1) * h];
        for (int y = 0; y < h; y++)
        {
            // A PNG row starts with its filter type; 0 means the indices follow unfiltered.
            raw[y * (w + 1)] = 0;
            for (int x = 0; x < w; x++) raw[y * (w + 1) + 1 + x] = map[px[y * w + x]];
        }
        using var ms = new MemoryStream();
        WriteSig(ms);
        var ihdr = new byte[13];
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 3;
        Chunk(ms, "IHDR", ihdr);
        var plte = new byte[pal.Count * 3]; var trns = new byte[pal.Count];
        for (int i = 0; i < pal.Count; i++)
        {
            uint c = pal[i];
            plte[i * 3] = (byte)(c >> 24); plte[i * 3 + 1] = (byte)(c >> 16); plte[i * 3 + 2] = (byte)(c >> 8); trns[i] = (byte)c;
        }
        // PLTE has to come before tRNS, and both before IDAT. tRNS carries the alpha of each
        // palette entry in the same order.
        Chunk(ms, "PLTE", plte);
        Chunk(ms, "tRNS", trns);
        Chunk(ms, "IDAT", Deflate(raw));
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    static byte[] Rgba(uint[] px, int w, int h)
    {
        int stride = w * 4;
        var raw = new byte[(stride + 1) * h];
        // prev starts as zeros, which is what PNG defines as the row above the first. cur and prev
        // swap after each row.
        var prev = new byte[stride]; var cur = new byte[stride]; var best = new byte[stride]; var tmp = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                uint c = px[y * w + x];
                cur[x * 4] = (byte)(c >> 24); cur[x * 4 + 1] = (byte)(c >> 16); cur[x * 4 + 2] = (byte)(c >> 8); cur[x * 4 + 3] = (byte)c;
            }
            // Adaptive filter: pick the one with the smallest sum of absolute values.
            long bestSum = long.MaxValue; byte bestF = 0;
            for (byte f = 0; f < 5; f++)
            {
                long sum = 0;
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], cc = i >= 4 ? prev[i - 4] : 0;
                    int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, cc) };
                    // The difference wraps modulo 256, as decoders expect. For the sum it counts
                    // as a signed size, so 250 adds 6 and small negative steps stay cheap.
                    byte v = (byte)(cur[i] - pred); tmp[i] = v; sum += v < 128 ? v : 256 - v;
                }
                if (sum < bestSum) { bestSum = sum; bestF = f; Array.Copy(tmp, best, stride); }
            }
            raw[y * (stride + 1)] = bestF;
            Array.Copy(best, 0, raw, y * (stride + 1) + 1, stride);
            (prev, cur) = (cur, prev);
        }
        using var ms = new MemoryStream();
        WriteSig(ms);
        var ihdr = new byte[13];
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", Deflate(raw));
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Predicts a byte from left (a), above (b) and upper left (c) by taking the one closest to a +
    /// b - c. With 100, 120 and 110 the estimate is 110, so c wins. Ties must resolve in the order
    /// a, b, c to match decoders.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Splits the colours into at most count boxes and returns one average per box. The starting
    /// sort by value makes the result independent of dictionary order.
    /// </summary>
    static List<uint> MedianCut(Dictionary<uint, int> hist, int count)
    {
        var boxes = new List<List<(uint c, int n)>> { hist.Select(kv => (kv.Key, kv.Value)).OrderBy(k => k.Key).ToList() };
        if (boxes[0].Count == 0) return new List<uint> { 0x000000ff };
        while (boxes.Count < count)
        {
            int bi = -1; double bestScore = -1; int bestCh = 0;
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                if (b.Count < 2) continue;
                long total = 0; foreach (var e in b) total += e.n;
                for (int ch = 0; ch < 4; ch++)
                {
                    int mn = 255, mx = 0;
                    foreach (var e in b) { int v = Ch(e.c, ch); if (v < mn) mn = v; if (v > mx) mx = v; }
                    // Wide and populous boxes split first, alpha spread counting 1.3 times: a
                    // range of 100 over 400 pixels scores 2000 in a colour channel and 2600 in
                    // alpha.
                    double score = (mx - mn) * (ch == 3 ? 1.3 : 1.0) * Math.Sqrt(total);
                    if (score > bestScore) { bestScore = score; bi = i; bestCh = ch; }
                }
            }
            if (bi < 0 || bestScore <= 0) break;
            var box = boxes[bi];
            int chn = bestCh;
            box.Sort((x, y) => { int d = Ch(x.c, chn).CompareTo(Ch(y.c, chn)); return d != 0 ? d : x.c.CompareTo(y.c); });
            long half = 0, all = 0; foreach (var e in box) all += e.n;
            int cut = 1;
            // Cuts where half the pixels are reached, not half the colours: counts 10, 1, 1 cut
            // after the first. Stopping one short of the end leaves both sides non-empty.
            for (int i = 0; i < box.Count - 1; i++) { half += box[i].n; if (half * 2 >= all) { cut = i + 1; break; } cut = i + 1; }
            boxes[bi] = box.GetRange(0, cut);
            boxes.Add(box.GetRange(cut, box.Count - cut));
        }
        var pal = new List<uint>();
        foreach (var b in boxes)
        {
            double r = 0, g = 0, bl = 0, a = 0, n = 0;
            // Colour is weighted by alpha so faint pixels hardly shift it; the 0.05 keeps the
            // divisor above zero. Alpha is averaged by pixel count alone.
            foreach (var e in b) { double wgt = e.n * (Ch(e.c, 3) / 255.0 + 0.05); r += Ch(e.c, 0) * wgt; g += Ch(e.c, 1) * wgt; bl += Ch(e.c, 2) * wgt; a += Ch(e.c, 3) * e.n; n += e.n; }
            double ws = b.Sum(e => e.n * (Ch(e.c, 3) / 255.0 + 0.05));
            pal.Add(((uint)Math.Round(r / ws) << 24) | ((uint)Math.Round(g / ws) << 16) | ((uint)Math.Round(bl / ws) << 8) | (uint)Math.Max(1, Math.Round(a / n)));
        }
        return pal;
    }

    static int Ch(uint c, int ch) => (int)((c >> (24 - ch * 8)) & 0xff);

    /// <summary>
    /// The search starts at 1, so a visible colour never lands on the transparent slot. Colour
    /// error is scaled by (a + 32) / 288, nearly 1 when opaque and about 0.11 at alpha 1.
    /// </summary>
    static byte Nearest(List<uint> pal, uint c)
    {
        int best = 1; long bd = long.MaxValue;
        int r = Ch(c, 0), g = Ch(c, 1), b = Ch(c, 2), a = Ch(c, 3);
        for (int i = 1; i < pal.Count; i++)
        {
            uint p = pal[i];
            int dr = r - Ch(p, 0), dg = g - Ch(p, 1), db = b - Ch(p, 2), da = a - Ch(p, 3);
            // Colour matters less where the pixel is faint.
            long d = (long)(dr * dr * 3 + dg * dg * 4 + db * db * 2) * (a + 32) / 288 + da * da * 6;
            if (d < bd) { bd = d; best = i; }
        }
        return (byte)best;
    }

    static byte[] Deflate(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ToArray, because closing the zlib stream flushes its
        // tail; the true argument keeps ms open for that read.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true)) z.Write(raw, 0, raw.Length);
        return ms.ToArray();
    }

    static void WriteSig(Stream s) => s.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });

    static void BE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    static readonly uint[] Crc = MakeCrc();
    static uint[] MakeCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++) { uint c = n; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; t[n] = c; }
        return t;
    }

    /// <summary>
    /// The length field counts only the data, while the checksum covers the type and the data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        var tb = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(tb); s.Write(data);
        uint c = 0xffffffff;
        foreach (var b in tb) c = Crc[(c ^ b) & 0xff] ^ (c >> 8);
        foreach (var b in data) c = Crc[(c ^ b) & 0xff] ^ (c >> 8);
        c ^= 0xffffffff;
        var cb = new byte[4]; BE(cb, 0, (int)c); s.Write(cb);
    }
}
