namespace Dockside.Vendor.Amplitude;

/// <summary>
/// Entry point of our Amplitude client: the one shared default client of the run. The game only
/// ever asks for <see cref="GetInstance"/>; the host says once, before the game starts, where this
/// installation keeps the client's files and where accepted events are recorded
/// (<see cref="UsePlatform"/>, in AmplitudeWiring.cs), which a real binding learns from the device itself.
/// </summary>
public static partial class Amplitude
{
    private static readonly object Lock = new();
    private static AmplitudePlatform platform = AmplitudePlatform.InMemory;
    private static AmplitudeClient? shared;

    /// <summary>The shared default client, made on first use with the platform in force.</summary>
    public static AmplitudeClient GetInstance()
    {
        lock (Lock) return shared ??= new AmplitudeClient(platform);
    }
}
