/*
 * Checks that Log shortens oversized values and lines, using a string of 50 << 20 characters,
 * about 52 million.
 */
using Kirvane.Engine.Diagnostics;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

public sealed class LogQuoteTests
{
    [Fact]
    public void AHugeValueIsQuotedShortAndAHugeLineIsCut()
    {
        var huge = new string('x', 50 << 20);
        var quoted = Log.Quote(huge);
        Assert.True(quoted.Length < Log.MaxQuotedChars + 40);
        Assert.EndsWith($"({huge.Length} characters)", quoted);
        Assert.Equal("short", Log.Quote("short"));
        Assert.Equal("(null)", Log.Quote(null));

        string? seen = null;
        // Keeps the first line with the test's own prefix and ignores others. The event is static,
        // so the handler must be removed even when the test fails.
        void OnLog(LogLevel level, string message) => seen ??= message.StartsWith("huge line", StringComparison.Ordinal) ? message : null;
        Log.Written += OnLog;
        try
        {
            Log.Warning("huge line " + huge);
        }
        finally
        {
            Log.Written -= OnLog;
        }

        Assert.NotNull(seen);
        Assert.True(seen!.Length < Log.MaxLineChars + 40);
    }
}
