using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Ads;

/// <summary>
/// A stand-in for a real mediation service. After <see cref="Initialise"/> an ad of each kind in the mask
/// becomes loaded <see cref="LoadDelay"/> seconds of game time later; <see cref="Show"/> hands a loaded ad to
/// the <see cref="Presenter"/>, and once it closes the next ad of that kind loads after the same delay.
/// Every call is written to the log at information level; the app key only by its last four characters.
/// </summary>
public sealed partial class SimulatedAdService : AdService
{
    /// <summary>The networks a new service mediates between, in the order it asks them to fill.</summary>
    public static readonly IReadOnlyList<string> DefaultNetworks = ["house", "mediated-a", "mediated-b"];

    private struct Slot
    {
        public AdState State;
        public double ReadyAt;
        public string Network;
    }

    private readonly Log _log;
    private readonly PlatformInfo _platform;
    private readonly Slot[] _slots = new Slot[3];
    private readonly List<string> _networks = new(DefaultNetworks);
    private readonly List<string> _excluded = new();
    private readonly Action<AdPresentation, bool> _onClosed;
    private int _nextNetwork;
    private float _loadDelay = 2f;
    private GameClock? _clock;
    private double _timeBase;
    private double _clockStart;

    /// <summary>
    /// Creates a service that logs to <paramref name="log"/>, asks <paramref name="platform"/> which player it
    /// runs as, and shows its ads through <paramref name="presenter"/> (headless when left out).
    /// </summary>
    public SimulatedAdService(Log log, PlatformInfo platform, IAdPresenter? presenter = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Presenter = presenter ?? HeadlessAdPresenter.Instance;
        _onClosed = Closed;
        _onAnswered = Answered;
    }

    /// <summary>Shows the ads and asks about tracking; the window sets its own.</summary>
    public IAdPresenter Presenter { get; set; }

    /// <summary>Seconds of game time from a request (initialisation, or the previous ad closing) until the ad is loaded.</summary>
    public float LoadDelay
    {
        get => _loadDelay;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "the load delay is a finite number of seconds, at least 0");
            _loadDelay = value;
        }
    }

    /// <summary>The mediated networks, in the order they are asked to fill; change it before <see cref="Initialise"/>.</summary>
    public IList<string> Networks => _networks;

    /// <summary>The networks excluded through <see cref="DisableNetwork"/>, in the order they were excluded.</summary>
    public IReadOnlyList<string> ExcludedNetworks => _excluded;

    /// <summary>True once <see cref="Initialise"/> has accepted an app key.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>The kind mask the service was initialised with, or 0.</summary>
    public int Kinds { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public AdPresentation? Showing { get; private set; }

    /// <summary>The service's time in seconds: game time of the clocks it has used, carried across clock changes.</summary>
    public double Time => _clock == null ? _timeBase : _timeBase + (_clock.TimeAsDouble - _clockStart);

    /// <inheritdoc/>
    public override void UseClock(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (ReferenceEquals(clock, _clock)) return;
        _timeBase = Time;
        _clock = clock;
        _clockStart = clock.TimeAsDouble;
    }

    /// <summary>Where <paramref name="kind"/> stands now, without writing to the log (for overlays and tests).</summary>
    public AdState GetState(int kind)
    {
        var i = SlotIndex(kind);
        if (i < 0) return AdState.NotRequested;
        ref var slot = ref _slots[i];
        return slot.State == AdState.Loading && Time >= slot.ReadyAt ? AdState.Loaded : slot.State;
    }

    /// <inheritdoc/>
    public override void Initialise(string appKey, int kinds)
    {
        if (IsInitialised)
        {
            _log.Information("Ad service: already initialised; initialise ignored");
            return;
        }
        if (string.IsNullOrWhiteSpace(appKey))
        {
            _log.Warning("Ad service: initialise refused: the app key is empty; no ads will load");
            return;
        }
        _log.Information($"Ad service: initialise with app key {AppKeyMask.Mask(appKey)}, kinds {kinds} ({AdKinds.DescribeMask(kinds)})");
        var unknown = kinds & ~AdKinds.All;
        if (unknown != 0) _log.Warning($"Ad service: initialise: the bits {unknown} of kinds {kinds} name no ad kind and are ignored");
        IsInitialised = true;
        Kinds = kinds;
        if (AdKinds.InMask(AdKinds.Interstitial, kinds)) Request(AdKinds.Interstitial);
        if (AdKinds.InMask(AdKinds.Banner, kinds)) Request(AdKinds.Banner);
        if (AdKinds.InMask(AdKinds.RewardedVideo, kinds)) Request(AdKinds.RewardedVideo);
    }

    /// <inheritdoc/>
    public override void DisableNetwork(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            _log.Warning("Ad service: disable network refused: the network name is empty");
            return;
        }
        if (IsExcluded(name))
        {
            _log.Information($"Ad service: network \"{name}\" is already excluded");
            return;
        }
        _excluded.Add(name);
        _log.Information(IsInitialised
            ? $"Ad service: network \"{name}\" excluded after initialisation; ads already requested keep their network"
            : $"Ad service: network \"{name}\" excluded");
    }

    /// <inheritdoc/>
    public override bool IsLoaded(int kind)
    {
        var loaded = GetState(kind) == AdState.Loaded;
        _log.Information($"Ad service: is {AdKinds.Describe(kind)} ({kind}) loaded: {(loaded ? "yes" : "no")}");
        return loaded;
    }

    /// <inheritdoc/>
    public override bool Show(int kind)
    {
        var what = AdKinds.Describe(kind);
        if (GetState(kind) != AdState.Loaded)
        {
            _log.Information($"Ad service: show {what} ({kind}): none loaded, nothing shown");
            return false;
        }
        if (Showing != null)
        {
            _log.Information($"Ad service: show {what} ({kind}): another ad is on screen, nothing shown");
            return false;
        }
        ref var slot = ref _slots[SlotIndex(kind)];
        slot.State = AdState.Showing;
        var ad = new AdPresentation(kind, slot.Network, _onClosed);
        Showing = ad;
        _log.Information($"Ad service: show {what} ({kind}) from \"{ad.Network}\"");
        try
        {
            Presenter.Present(ad);
        }
        catch (Exception e)
        {
            // A broken overlay must not leave the kind stuck on screen for good.
            _log.Error($"Ad service: the presenter failed to show the {what}: {e.Message}");
            ad.Finish(completed: false);
        }
        return true;
    }

    private void Closed(AdPresentation ad, bool completed)
    {
        if (ReferenceEquals(Showing, ad)) Showing = null;
        var what = AdKinds.Describe(ad.Kind);
        _log.Information(ad.IsRewarded
            ? $"Ad service: {what} from \"{ad.Network}\" closed {(completed ? "after the end; reward granted" : "before the end; no reward")}"
            : $"Ad service: {what} from \"{ad.Network}\" closed");
        Request(ad.Kind);
        RaiseAdFinished(new AdResult(ad.Kind, ad.Network, completed));
    }

    private void Request(int kind)
    {
        ref var slot = ref _slots[SlotIndex(kind)];
        var network = NextNetwork();
        if (network == null)
        {
            slot.State = AdState.NotRequested;
            _log.Warning($"Ad service: no network is left to fill the {AdKinds.Describe(kind)}: every mediated network is excluded");
            return;
        }
        slot.State = AdState.Loading;
        slot.ReadyAt = Time + _loadDelay;
        slot.Network = network;
    }

    private string? NextNetwork()
    {
        for (var tried = 0; tried < _networks.Count; tried++)
        {
            var i = (_nextNetwork + tried) % _networks.Count;
            var name = _networks[i];
            if (string.IsNullOrWhiteSpace(name) || IsExcluded(name)) continue;
            _nextNetwork = i + 1;
            return name;
        }
        return null;
    }

    private bool IsExcluded(string name)
    {
        for (var i = 0; i < _excluded.Count; i++)
            if (string.Equals(_excluded[i], name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static int SlotIndex(int kind) => kind switch
    {
        AdKinds.Interstitial => 0,
        AdKinds.Banner => 1,
        AdKinds.RewardedVideo => 2,
        _ => -1,
    };
}
