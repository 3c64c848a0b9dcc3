/*
 * Logs one event more than Analytics.MemoryLimit, so that the list in memory is trimmed while the
 * file keeps a line for each event.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class AnalyticsTests : ServiceTest
{
    [Fact]
    public void Memory_keeps_the_latest_events_and_drops_the_oldest_half_past_its_limit_while_the_file_keeps_every_one()
    {
        for (int i = 0; i <= Analytics.MemoryLimit; i++)
        {
            Analytics.LogEvent("e" + i);
        }

        Assert.True(Analytics.Events.Count <= Analytics.MemoryLimit);
        Assert.Equal("e" + Analytics.MemoryLimit, Analytics.Events[^1].Name);
        // With a limit of 1000, for example, e0 to e1000 are logged and e500 is the oldest kept.
        Assert.Equal("e" + (Analytics.MemoryLimit / 2), Analytics.Events[0].Name);
        Assert.Equal(Analytics.MemoryLimit + 1, File.ReadAllLines(Analytics.FilePath).Length);
    }
}
