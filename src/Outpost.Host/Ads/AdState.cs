namespace Outpost.Host.Ads;

/// <summary>Where one kind of ad stands in the simulated service.</summary>
public enum AdState
{
    /// <summary>Not requested: the service is not initialised for this kind, or no network can fill it.</summary>
    NotRequested,
    /// <summary>Requested; it becomes loaded when the load delay has passed.</summary>
    Loading,
    /// <summary>Ready to be shown.</summary>
    Loaded,
    /// <summary>Handed to the presenter and not yet closed.</summary>
    Showing,
}
