/*
 * Checks how network interfaces are turned into a reachability answer, how long that answer is
 * kept, and what happens when the system cannot be asked. Most tests supply their own interface
 * list and a manual clock, so the result does not depend on the machine.
 */
using System.Net.NetworkInformation;

namespace Dockside.Engine.Tests.Platform;

public sealed class OsReachabilityTests
{
    /// <summary>"Ethernet:Up,Loopback:Up" → the interface list.</summary>
    private static (NetworkInterfaceType, OperationalStatus)[] Interfaces(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(item => item.Split(':'))
            .Select(p => (Enum.Parse<NetworkInterfaceType>(p[0]), Enum.Parse<OperationalStatus>(p[1])))
            .ToArray();

    /// <summary>
    /// An interface counts only when its status is Up and it is neither loopback nor a tunnel. One
    /// that qualifies is enough, wherever it stands in the list, and an empty list means not
    /// reachable.
    /// </summary>
    [Theory]
    [InlineData("", NetworkReachability.NotReachable)]
    [InlineData("Loopback:Up", NetworkReachability.NotReachable)]
    [InlineData("Tunnel:Up,Loopback:Up", NetworkReachability.NotReachable)]
    [InlineData("Ethernet:Down,Loopback:Up", NetworkReachability.NotReachable)]
    [InlineData("Ethernet:Dormant,Wireless80211:Unknown", NetworkReachability.NotReachable)]
    [InlineData("Ethernet:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Loopback:Up,Ethernet:Down,Wireless80211:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Ppp:Up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Reachable_only_while_a_real_interface_is_up(string list, NetworkReachability expected)
    {
        Assert.Equal(expected, OsReachability.Decide(Interfaces(list)));
    }

    [Fact]
    public void An_answer_is_kept_for_half_a_second_of_real_time()
    {
        var clock = new ManualClock();
        var current = Interfaces("Ethernet:Up");
        // The lambda reads the variable on each call, so assigning a new list below changes what
        // the next query finds.
        var reach = new OsReachability(clock, () => current);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reach.Current);

        current = Interfaces("Ethernet:Down");
        clock.Advance(0.4);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reach.Current);
        // The clock now stands at 0.5 seconds in all, and at exactly that age the old answer is
        // dropped.
        clock.Advance(0.1);
        Assert.Equal(NetworkReachability.NotReachable, reach.Current);
    }

    [Fact]
    public void The_system_can_be_asked()
    {
        // The real answer depends on the machine, so the test only asks for a defined value
        // without an exception.
        var answer = new OsReachability().Current;
        Assert.True(Enum.IsDefined(answer));
    }
}

/// <summary>
/// Kept apart from the class above because LogCapture listens to the global log, where errors from
/// parallel tests would spoil the count.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public sealed class OsReachabilityFailureTests
{
    [Fact]
    public void An_unanswerable_system_means_offline_with_one_error_logged()
    {
        using var log = new LogCapture();
        var clock = new ManualClock();
        var reach = new OsReachability(clock, () => throw new NetworkInformationException());

        Assert.Equal(NetworkReachability.NotReachable, reach.Current);
        // One second outlasts the kept answer, so the system is asked and fails a second time, yet
        // the log must still hold a single error.
        clock.Advance(1);
        Assert.Equal(NetworkReachability.NotReachable, reach.Current);

        Assert.Single(log.Errors);
    }
}
