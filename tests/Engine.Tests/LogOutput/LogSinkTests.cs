/*
 * Checks how a sink's minimum level filters lines and decides whether debug lines are wanted at
 * all. Sinks are registered on the static Log, so each is held in a using block that removes it
 * again.
 */
using KnightLane.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace KnightLane.Engine.Tests.LogOutput;

public sealed class LogSinkTests
{
    [Fact]
    public void Sink_with_a_minimum_sees_only_lines_from_it_up_and_leaves_debug_lines_unwanted()
    {
        var errors = new List<string>();
        using (Log.AddSink((_, text) => errors.Add(text), LogLevel.Error))
        {
            Assert.False(Log.DebugEnabled); // no provider is configured and the only sink wants errors
            Log.Debug("chatter");
            Log.Warning("warned");
            Log.Error("failed");

            var all = new List<(LogLevel, string)>();
            // Without a minimum this sink takes debug lines too, so DebugEnabled is true for just
            // as long as it is registered.
            using (Log.AddSink((level, text) => all.Add((level, text))))
            {
                Assert.True(Log.DebugEnabled);
                Log.Debug("chatter 2");
            }
            Assert.False(Log.DebugEnabled);
            Assert.Equal([(LogLevel.Debug, "chatter 2")], all);
        }
        // The outer sink was still registered when chatter 2 was logged, yet it received only the
        // error.
        Assert.Equal(["failed"], errors);
    }
}
