/*
 * Checks that an interpolated Log.Info line is not formatted while the console level shuts it out
 * and no capture is open, by counting calls to ToString.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public class LogTests
{
    sealed class CountsFormatting
    {
        public int Times;
        public override string ToString() => (++Times).ToString();
    }

    [Fact]
    public void An_interpolated_info_line_is_formatted_only_when_someone_would_read_it()
    {
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Warning;
        try
        {
            var value = new CountsFormatting();
            Log.Info($"quiet {value}");
            Assert.Equal(0, value.Times);

            using var capture = Log.Capture();
            Log.Info($"heard {value}");
            // The 1 in the text shows that the value was formatted just once.
            Assert.Equal(new[] { new LogEntry(LogLevel.Info, "heard 1") }, capture.Entries);
        }
        finally { Log.ConsoleLevel = level; }
    }
}
