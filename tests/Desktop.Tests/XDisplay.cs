using System.Diagnostics;

namespace Trova.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the one in DISPLAY, else a private Xvfb started on a free number and
/// stopped when the tests end. Null with a reason when neither can be had.
/// </summary>
public static class XDisplay
{
    static readonly object Gate = new();
    static Process _xvfb;
    static string _display;
    static bool _tried;
    public static string Reason { get; private set; }

    static XDisplay() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();

    /// <summary>Whether a display can be had, without starting anything (for skipping at discovery).</summary>
    public static string WhyUnavailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (FindTool("Xvfb") == null) return "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
        return null;
    }

    public static string FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The display name (":N"), starting Xvfb the first time if needed.</summary>
    public static string Get()
    {
        lock (Gate)
        {
            if (_tried) return _display;
            _tried = true;
            var env = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(env)) return _display = env;
            var xvfb = FindTool("Xvfb");
            if (xvfb == null) { Reason = WhyUnavailable(); return null; }
            // Other runs on the machine (and their leftover lock files) may hold many numbers: look far.
            for (int n = 91; n < 600; n++)
            {
                ClearIfStale(n);
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var started = DateTime.UtcNow.AddSeconds(-1);
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "+extension", "GLX" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi);
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var until = DateTime.UtcNow.AddSeconds(10);
                bool Listening() => File.Exists($"/tmp/.X11-unix/X{n}") && File.GetLastWriteTimeUtc($"/tmp/.X11-unix/X{n}") >= started;
                while (DateTime.UtcNow < until && !p.HasExited && !Listening()) Thread.Sleep(50);
                if (p.HasExited) continue; // lost a race for the number: try the next
                if (!Listening()) { p.Kill(); continue; }
                Thread.Sleep(200);
                _xvfb = p;
                return _display = $":{n}";
            }
            Reason = "Xvfb did not start on any display number";
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// A server killed without cleaning up leaves its lock and socket behind; a lock whose process is gone
    /// blocks that number for ever, so it is removed.
    /// </summary>
    static void ClearIfStale(int n)
    {
        var lockPath = $"/tmp/.X{n}-lock";
        try
        {
            if (!File.Exists(lockPath)) return;
            if (!int.TryParse(File.ReadAllText(lockPath).Trim(), out int pid) || pid <= 0) return;
            if (Directory.Exists($"/proc/{pid}")) return;
            File.Delete(lockPath);
            var socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(socket)) File.Delete(socket);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public static void Stop()
    {
        lock (Gate)
        {
            if (_xvfb == null) return;
            // SIGTERM lets the server remove its lock and socket; a killed one leaves them and uses up the number.
            try
            {
                if (!_xvfb.HasExited)
                {
                    kill(_xvfb.Id, 15);
                    if (!_xvfb.WaitForExit(3000)) { _xvfb.Kill(); _xvfb.WaitForExit(3000); }
                }
            }
            catch { }
            _xvfb.Dispose();
            _xvfb = null;
            // A killed server cannot remove its own lock and socket.
            if (_display != null && int.TryParse(_display.TrimStart(':'), out int n)) ClearIfStale(n);
        }
    }
}

/// <summary>A test that needs a real window; skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var why = XDisplay.WhyUnavailable();
        if (why != null) Skip = why;
    }
}

/// <summary>Stops the private X server after the window tests.</summary>
public sealed class DisplayFixture : IDisposable
{
    public void Dispose() => XDisplay.Stop();
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture> { }
