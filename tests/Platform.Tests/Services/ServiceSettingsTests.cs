/*
 * Tests where ServiceSettings takes a value from: code first, then the environment, then the
 * settings file, and last the caller's default. Malformed input must fall back to the default with
 * a single warning.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class ServiceSettingsTests : ServiceTest
{
    private const string Key = "ad_load_delay";
    private const string Env = "DUNVORTLE_AD_LOAD_DELAY";

    public override void Dispose()
    {
        // Environment variables belong to the whole process, so one left set would change the
        // outcome of later tests.
        Environment.SetEnvironmentVariable(Env, null);
        base.Dispose();
    }

    [Fact]
    public void The_environment_wins_over_the_file_and_code_wins_over_both()
    {
        File.WriteAllText(ServiceSettings.FilePath, "{\"ad_load_delay\": 3, \"offline\": true}");
        Assert.Equal(3f, ServiceSettings.GetFloat(Key, 1f));
        Assert.True(ServiceSettings.GetBool("offline", false));

        Environment.SetEnvironmentVariable(Env, "0.25");
        Assert.Equal(0.25f, ServiceSettings.GetFloat(Key, 1f));

        ServiceSettings.Set(Key, 7f);
        Assert.Equal(7f, ServiceSettings.GetFloat(Key, 1f));
    }

    [Fact]
    public void A_malformed_file_is_logged_once_and_every_value_takes_its_default()
    {
        File.WriteAllText(ServiceSettings.FilePath, "{ not json");
        using var log = LogCapture.Install();

        Assert.Equal(1f, ServiceSettings.GetFloat(Key, 1f));
        // A second read of the broken file must not log a second warning.
        Assert.False(ServiceSettings.GetBool("offline", false));

        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Text.Contains("settings.json is malformed"));
    }

    /// <summary>
    /// "soon" is no number, -1 lies below the minimum of 0 passed to GetFloat, and NaN is refused
    /// although it parses as a float.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("-1")]
    [InlineData("NaN")]
    public void A_malformed_value_is_logged_once_and_its_default_used(string value)
    {
        Environment.SetEnvironmentVariable(Env, value);
        using var log = LogCapture.Install();

        Assert.Equal(1f, ServiceSettings.GetFloat(Key, 1f, 0f));
        Assert.Equal(1f, ServiceSettings.GetFloat(Key, 1f, 0f));

        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Text.Contains(Key));
    }
}
