using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trova.Desktop.Tests.Robustness;

/// The real executable, started the way a player starts it, with the test's own data folder and log.
public static class RealGame
{
    public static Process Start(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Trova.Desktop.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var p = Process.Start(psi)!;
        // Drain the pipes so a chatty run never blocks on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static readonly List<string> Made = new();

    // Content copies are megabytes each: they go when the test run ends.
    static RealGame() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        lock (Made) foreach (var d in Made) try { Directory.Delete(d, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    };

    public static string TempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), "trova-robust", $"{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        lock (Made) Made.Add(d);
        return d;
    }

    /// A copy of content/ without the files that match <paramref name="drop"/> (paths relative to content/).
    public static string ContentWithout(Func<string, bool> drop)
    {
        var src = Path.Combine(Child.RepoRoot(), "content");
        var dst = TempDir("content");
        foreach (var f in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, f).Replace('\\', '/');
            if (drop(rel)) continue;
            var to = Path.Combine(dst, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return dst;
    }

    /// Reads a log that the game is still writing.
    public static string ReadLog(string path)
    {
        if (!File.Exists(path)) return "";
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    public static bool WaitFor(Func<bool> done, int timeoutMs)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs) { if (done()) return true; Thread.Sleep(50); }
        return done();
    }

    /// Error lines of a log file (each "[Error] text" line with the lines that follow it up to the next entry).
    public static List<string> Errors(string log)
    {
        var list = new List<string>();
        string current = null;
        foreach (var line in log.Split('\n'))
        {
            if (line.StartsWith("[Info] ") || line.StartsWith("[Warning] ") || line.StartsWith("[Error] "))
            {
                if (current != null) list.Add(current.TrimEnd());
                current = line.StartsWith("[Error] ") ? line["[Error] ".Length..] : null;
            }
            else if (current != null) current += "\n" + line;
        }
        if (current != null) list.Add(current.TrimEnd());
        return list;
    }
}

/// Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW).
public static class X11Close
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr d);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr d, IntPtr w, bool propagate, IntPtr mask, byte[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr d);

    public static void Send(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent inside the 192-byte XEvent (64-bit layout).
            var ev = new byte[192];
            BitConverter.GetBytes(33).CopyTo(ev, 0);                 // type: ClientMessage
            BitConverter.GetBytes(1).CopyTo(ev, 16);                 // send_event
            BitConverter.GetBytes((long)d).CopyTo(ev, 24);           // display
            BitConverter.GetBytes(window).CopyTo(ev, 32);            // window
            BitConverter.GetBytes((long)protocols).CopyTo(ev, 40);   // message_type
            BitConverter.GetBytes(32).CopyTo(ev, 48);                // format
            BitConverter.GetBytes((long)delete).CopyTo(ev, 56);      // data.l[0]
            BitConverter.GetBytes(0L).CopyTo(ev, 64);                // data.l[1]: CurrentTime
            XSendEvent(d, (IntPtr)(long)window, false, IntPtr.Zero, ev);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
