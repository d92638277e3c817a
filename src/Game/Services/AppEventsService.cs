namespace DriveDash.Game.Services;

/// <summary>The social platform's app-events service: initialisation and app activations.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The system's own service names.")]
public interface AppEventsService
{
    /// <summary>Whether initialisation has finished.</summary>
    bool isInitialized { get; }

    /// <summary>Reports that the app was activated (started or brought back to the foreground).</summary>
    void activateApp();

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs on the main thread once it has finished.</summary>
    void init(Action onInitComplete);
}
