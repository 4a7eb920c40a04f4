using Outpost.Host.Ads;
using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>Sends <see cref="watchedEvent"/> when a rewarded video has been watched to the end: the moment to grant its reward.</summary>
public sealed class RewardedVideoWatched : StateAction
{
    /// <summary>Sent once for each rewarded video completed while the state is active.</summary>
    public EventRef watchedEvent = null!;

    /// <summary>The number of rewarded videos completed since the game started, written before the event.</summary>
    public IntParam storeTotal = null!;

    private readonly Action _completed;
    private AdService? _ads;

    /// <summary>Creates the action.</summary>
    public RewardedVideoWatched() => _completed = Completed;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        watchedEvent = new EventRef();
        storeTotal = IntParam.None();
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _ads = Scene.Services.Ads;
        _ads.RewardedVideoCompleted += _completed;
    }

    /// <inheritdoc/>
    public override void ExitState()
    {
        if (_ads != null) _ads.RewardedVideoCompleted -= _completed;
        _ads = null;
    }

    private void Completed()
    {
        if (_ads == null || !IsActive) return;
        storeTotal.Value = _ads.RewardedVideosCompleted;
        RaiseEvent(watchedEvent);
    }
}
