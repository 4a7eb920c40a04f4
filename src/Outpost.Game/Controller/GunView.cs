using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Game.Controller;

/// <summary>
/// What the window shows of the player's gun, read from the gun's state machine on the same object: the rounds
/// left of a full magazine, a reload under way, and the moments of the last shot, empty click and reload for the
/// view model's kick and muzzle flash. The gun's rules live in the machine's graph (<c>graphs/gun.graph.json</c>);
/// this component only reads its variables <c>ammo</c>, <c>magazine</c>, <c>reloadTime</c>, <c>shots</c> and
/// <c>emptyClicks</c> and whether its state is <c>Reloading</c>.
/// </summary>
public sealed class GunView : Component
{
    /// <summary>How long the muzzle flash shows after a shot, in seconds.</summary>
    public const float FlashTime = 0.06f;

    /// <summary>The state in which the gun reloads.</summary>
    public const string ReloadingState = "Reloading";

    private StateMachine? _machine;
    private VariableSet? _variables;
    private IntVariable? _ammo, _magazine, _shots, _clicks;
    private FloatVariable? _reloadTime;
    private int _seenShots, _seenClicks;
    private bool _wasReloading;
    private bool _warned;

    /// <summary>The name of the gun's machine on this object.</summary>
    public string Machine { get; set; } = "Gun";

    /// <summary>Rounds left in the magazine.</summary>
    public int Ammo => _ammo?.Value ?? 0;

    /// <summary>Rounds a full magazine holds.</summary>
    public int Magazine => _magazine?.Value ?? 0;

    /// <summary>Seconds a reload takes.</summary>
    public float ReloadTime => _reloadTime?.Value ?? 0;

    /// <summary>Shots fired so far.</summary>
    public int Shots => _shots?.Value ?? 0;

    /// <summary>Empty clicks so far.</summary>
    public int EmptyClicks => _clicks?.Value ?? 0;

    /// <summary>True while the gun's machine is in its reloading state.</summary>
    public bool Reloading => _machine?.ActiveState?.Name == ReloadingState;

    /// <summary>Seconds the muzzle flash still shows.</summary>
    public float Flash { get; private set; }

    /// <summary>Game time of the last shot, empty click or reload start, for the view model's kick; negative before any.</summary>
    public float LastAction { get; private set; } = -1;

    /// <summary>The gun's machine, once found.</summary>
    public StateMachine? GunMachine => _machine;

    /// <inheritdoc/>
    protected override void OnStart() => Bind();

    // After every component's frame, so a shot the machine fired this frame shows in this frame's picture.
    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        if (_machine == null || !_machine.Exists || !ReferenceEquals(_machine.Variables, _variables)) Bind();
        Flash = MathF.Max(0, Flash - Scene.Clock.DeltaTime);
        var now = Scene.Clock.Time;
        var shots = Shots;
        var clicks = EmptyClicks;
        var reloading = Reloading;
        if (shots != _seenShots)
        {
            // Counters that fall (a designer resetting them) mark nothing.
            if (shots > _seenShots)
            {
                Flash = FlashTime;
                LastAction = now;
            }
            _seenShots = shots;
        }
        if (clicks != _seenClicks)
        {
            if (clicks > _seenClicks) LastAction = now;
            _seenClicks = clicks;
        }
        if (reloading && !_wasReloading) LastAction = now;
        _wasReloading = reloading;
    }

    private void Bind()
    {
        _machine = null;
        var comps = Object.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is StateMachine m && m.MachineName == Machine) _machine = m;
        _variables = _machine?.Variables;
        _ammo = Int("ammo");
        _magazine = Int("magazine");
        _shots = Int("shots");
        _clicks = Int("emptyClicks");
        _reloadTime = _variables != null && _variables.TryGet<FloatVariable>("reloadTime", out var f) ? f : null;
        _seenShots = Shots;
        _seenClicks = EmptyClicks;
        _wasReloading = Reloading;
        if (_machine == null && !_warned)
        {
            _warned = true;
            Scene.Log.Warning($"GunView: no machine \"{Machine}\" on {Object.Name}; the gun shows no ammo", Object);
        }
    }

    private IntVariable? Int(string name) => _variables != null && _variables.TryGet<IntVariable>(name, out var v) ? v : null;
}
