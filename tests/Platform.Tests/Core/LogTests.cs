/*
 * Checks that an interpolated log message is formatted only when some sink will take it. Counted
 * reveals formatting by counting ToString calls, and the two sinks differ in whether they obey
 * Log.Enabled. That switch is static, so its value is saved per test instance and put back in
 * Dispose.
 */
using Trova.Platform;

namespace Trova.Platform.Tests.Core;

public sealed class LogTests : IDisposable
{
    sealed class Counted
    {
        public int Calls;
        public override string ToString() { Calls++; return "x"; }
    }

    sealed class SwitchedSink : ILogSink
    {
        public readonly List<string> Lines = new();
        public bool IgnoresSwitch => false;
        public void Write(LogLevel level, string text) => Lines.Add(text);
    }

    readonly bool _was = Log.Enabled;
    public void Dispose() => Log.Enabled = _was;

    [Theory]
    // switch, a sink that follows the switch, a sink that ignores it → the line is built
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, true)]
    public void An_interpolated_line_is_built_only_when_a_sink_takes_it(bool enabled, bool switched, bool forced, bool built)
    {
        var a = new SwitchedSink();
        var b = new CaptureSink { IgnoresSwitch = true };
        if (switched) Log.AddSink(a);
        if (forced) Log.AddSink(b);
        try
        {
            Log.Enabled = enabled;
            var c = new Counted();
            int n = 7;
            Log.Warning($"对话:{c}:{n}");
            Assert.Equal(built ? 1 : 0, c.Calls);
            // The obeying sink has the line only if it was added and the switch is on; otherwise,
            // as in the last row, only the forced sink can hold it.
            if (built) Assert.Contains("对话:x:7", switched && enabled ? a.Lines : b.Lines.Select(l => l.Text).ToList());
        }
        finally { Log.RemoveSink(a); Log.RemoveSink(b); }
    }
}
