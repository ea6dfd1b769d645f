using System.Runtime.CompilerServices;

namespace Trova.Platform;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    /// <summary>True for sinks that must see every line even while the game's own switch is off.</summary>
    bool IgnoresSwitch { get; }
    void Write(LogLevel level, string text);
}

/// <summary>The diagnostic log: three levels, a master switch, any number of sinks.</summary>
public static class Log
{
    static readonly List<ILogSink> _sinks = new();
    static ILogSink[] _snapshot = Array.Empty<ILogSink>();

    /// <summary>The game's master switch. Sinks that ignore it still receive every line.</summary>
    public static bool Enabled { get; set; } = true;

    static bool _anyIgnoresSwitch;

    public static void AddSink(ILogSink sink) { lock (_sinks) { _sinks.Add(sink); Snapshot(); } }
    public static void RemoveSink(ILogSink sink) { lock (_sinks) { _sinks.Remove(sink); Snapshot(); } }

    static void Snapshot()
    {
        _snapshot = _sinks.ToArray();
        _anyIgnoresSwitch = _sinks.Exists(s => s.IgnoresSwitch);
    }

    /// <summary>True when some sink would take a line now; a line nobody takes is never formatted.</summary>
    public static bool Wanted => _snapshot.Length > 0 && (Enabled || _anyIgnoresSwitch);

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    // Interpolated lines are built only when a sink takes them: the game logs on hot paths with the switch off.
    public static void Info(ref LogLine line) { if (line.On) Write(LogLevel.Info, line.Text()); }
    public static void Warning(ref LogLine line) { if (line.On) Write(LogLevel.Warning, line.Text()); }
    public static void Error(ref LogLine line) { if (line.On) Write(LogLevel.Error, line.Text()); }

    /// <summary>An error the engine caught; always reaches the sinks that ignore the switch.</summary>
    public static void Exception(Exception e, string where)
    {
        Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}", force: false);
    }

    public static void Write(LogLevel level, string text, bool force = false)
    {
        var sinks = _snapshot;
        for (int i = 0; i < sinks.Length; i++)
        {
            var s = sinks[i];
            if (!Enabled && !force && !s.IgnoresSwitch) continue;
            try { s.Write(level, text); } catch { /* a broken sink never stops the game */ }
        }
    }
}

/// <summary>Builds an interpolated log line only when <see cref="Log.Wanted"/>; otherwise its parts are not even evaluated.</summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    DefaultInterpolatedStringHandler _inner;
    public readonly bool On;

    public LogLine(int literalLength, int formattedCount, out bool wanted)
    {
        wanted = On = Log.Wanted;
        _inner = wanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string s) => _inner.AppendLiteral(s);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string format) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);
    public void AppendFormatted(string value) => _inner.AppendFormatted(value);
    public void AppendFormatted(object value, int alignment = 0, string format = null) => _inner.AppendFormatted(value, alignment, format);
    internal string Text() => _inner.ToStringAndClear();
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class CaptureSink : ILogSink
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    public bool IgnoresSwitch { get; init; } = true;
    public void Write(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }
    public bool Has(string fragment) { lock (Lines) return Lines.Exists(l => l.Text.Contains(fragment)); }
    public bool Has(LogLevel level, string fragment) { lock (Lines) return Lines.Exists(l => l.Level == level && l.Text.Contains(fragment)); }
    public int Count(LogLevel level) { lock (Lines) return Lines.Count(l => l.Level == level); }
    public void Clear() { lock (Lines) Lines.Clear(); }
}

/// <summary>Writes to standard error; the default when the program starts.</summary>
public sealed class ConsoleSink : ILogSink
{
    public bool IgnoresSwitch => false;
    public void Write(LogLevel level, string text) => Console.Error.WriteLine($"[{level}] {text}");
}

/// <summary>Appends every line to a file, switch or not.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    readonly StreamWriter _w;
    public bool IgnoresSwitch => true;
    public FileSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _w = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }
    public void Write(LogLevel level, string text) { lock (_w) _w.WriteLine($"[{level}] {text}"); }
    public void Dispose() { lock (_w) _w.Dispose(); }
}
