/*
 * Loads settings from a command line and an environment table the way the program does, and checks
 * the Firebase answer and check time that come out. Every test goes through Read, which passes its
 * own table instead of the process's environment.
 */
using Dockside.Engine;
using Dockside.Vendor.Firebase;

namespace Dockside.Game.Tests.Analytics;

/// <summary>The stand-ins' settings, read the way the program reads them.</summary>
public class AnalyticsSettingsTests
{
    /// <summary>
    /// Splitting at spaces means that a value cannot contain one. An empty command line gives no
    /// arguments, which leaves the defaults.
    /// </summary>
    private static AnalyticsSettings Read(string commandLine, params (string name, string value)[] env)
    {
        var environment = env.ToDictionary(e => e.name, e => (string?)e.value);
        var host = HostSettings.Load(TestProduct.Info, commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), environment, Path.GetTempPath(), GameSettings.Definitions);
        return GameSettings.From(host.Values).Analytics;
    }

    /// <summary>
    /// A value may follow a space or an equals sign, and letter case does not matter. No option
    /// gives Available, and "faulted" gives null, a check that ends without a status.
    /// </summary>
    [Theory]
    [InlineData("", DependencyStatus.Available)]
    [InlineData("--firebase-dependency-status UnavailableMissing", DependencyStatus.UnavailableMissing)]
    [InlineData("--firebase-dependency-status=unavailableupdating", DependencyStatus.UnavailableUpdating)]
    [InlineData("--firebase-dependency-status faulted", null)]
    public void The_check_answer_is_a_status_name_or_faulted(string commandLine, DependencyStatus? expected)
    {
        Assert.Equal(expected, Read(commandLine).FirebaseCheckAnswer);
    }

    [Fact]
    public void The_environment_sets_the_answer_and_the_check_time()
    {
        var s = Read("", ("DOCKSIDE_FIREBASE_DEPENDENCY_STATUS", "UnavailableOther"), ("DOCKSIDE_FIREBASE_CHECK_MS", "250"));
        Assert.Equal(DependencyStatus.UnavailableOther, s.FirebaseCheckAnswer);
        Assert.Equal(250, s.FirebaseCheckMs);
        Assert.Equal(0, Read("").FirebaseCheckMs);
    }

    /// <summary>
    /// A status must be given by name, so the number 0 is refused, and the check time may not be
    /// negative.
    /// </summary>
    [Theory]
    [InlineData("--firebase-dependency-status Ready")]
    [InlineData("--firebase-dependency-status 0")]
    [InlineData("--firebase-check-ms -1")]
    public void A_bad_value_is_a_settings_error(string commandLine)
    {
        Assert.Throws<SettingsException>(() => Read(commandLine));
    }
}
