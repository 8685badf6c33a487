using Dockside.Engine;
using Dockside.Vendor;
using Dockside.Vendor.Amplitude;

namespace Dockside;

/// <summary>Builds the Amplitude module into the Loading scene.</summary>
public static class AmplitudeScene
{
    /// <summary>
    /// Adds the "AmplitudeController" object (the adapter, its events component and its remote
    /// values), kept across loads so its start step runs once per run. Binds the Amplitude
    /// client to this run's data folder and events file, and uploads its last events at quit.
    /// </summary>
    public static AmplitudeController Add(SceneBuilder scene, RemoteConfigSettings settings, EventsFile events)
    {
        var engine = scene.Engine;
        // A second build of the scene brings a duplicate that removes itself: the live adapter keeps its client.
        if (!AmplitudeController.Instance.IsAlive())
        {
            Amplitude.UsePlatform(new AmplitudePlatform(engine.Options.DataDirectory, events));
            engine.Application.Quitting += static () => Amplitude.GetInstance().Shutdown();
        }

        var root = scene.Add("AmplitudeController");
        root.DontDestroyOnLoad = true;
        var tracking = root.AddComponent<AmplitudeTracking>();
        var remote = root.AddComponent<AmplitudeRemote>();
        remote.experimentEndpoint = settings.ExperimentEndpoint;
        var controller = root.AddComponent<AmplitudeController>();
        controller.dontDestroyOnLoad = true;
        controller.AMPLITUDE_API_KEY = settings.AmplitudeApiKey ?? "";
        controller.eventEndpoint = settings.EventEndpoint;
        controller.tracking = tracking;
        controller.remote = remote;
        return controller;
    }
}
