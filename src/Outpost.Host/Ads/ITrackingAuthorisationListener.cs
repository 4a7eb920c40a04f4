namespace Outpost.Host.Ads;

/// <summary>Receives the answer to <see cref="AdService.RequestTrackingAuthorisation"/>: exactly one callback, once, if ever.</summary>
public interface ITrackingAuthorisationListener
{
    /// <summary>The player has not decided.</summary>
    void OnTrackingNotDetermined();

    /// <summary>Tracking is restricted on this device.</summary>
    void OnTrackingRestricted();

    /// <summary>The player asked not to be tracked.</summary>
    void OnTrackingDenied();

    /// <summary>The player allowed tracking.</summary>
    void OnTrackingAuthorised();
}
