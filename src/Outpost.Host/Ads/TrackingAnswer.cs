namespace Outpost.Host.Ads;

/// <summary>The answers to a request for tracking permission.</summary>
public enum TrackingAnswer
{
    /// <summary>The player has not decided.</summary>
    NotDetermined,
    /// <summary>Tracking is restricted on this device (for example by parental controls); the player cannot allow it.</summary>
    Restricted,
    /// <summary>The player asked not to be tracked.</summary>
    Denied,
    /// <summary>The player allowed tracking.</summary>
    Authorised,
}
