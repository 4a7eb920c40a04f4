/*
 * Writes ad calls as text, such as "Show(3)", into one list that tests compare in order. Tests
 * fill Loaded beforehand to choose the answers.
 */
using Outpost.Host.Ads;

namespace Outpost.Game.Tests.Startup;

/// <summary>Records every call in order; the kinds in <see cref="Loaded"/> report loaded, and a shown kind stays loaded.</summary>
internal sealed class RecordingAdService : AdService
{
    public List<string> Calls { get; } = new();
    public HashSet<int> Loaded { get; } = new();
    public ITrackingAuthorisationListener? Listener { get; private set; }

    /// <summary>
    /// Matches the exact text that Show writes, so the two formats must change together.
    /// </summary>
    public int Shows(int kind) => Calls.Count(c => c == $"Show({kind})");

    public override void Initialise(string appKey, int kinds) => Calls.Add($"Initialise({appKey},{kinds})");
    public override void DisableNetwork(string name) => Calls.Add($"DisableNetwork({name})");

    public override bool IsLoaded(int kind)
    {
        Calls.Add($"IsLoaded({kind})");
        return Loaded.Contains(kind);
    }

    /// <summary>
    /// The attempt is recorded even when the result is false.
    /// </summary>
    public override bool Show(int kind)
    {
        Calls.Add($"Show({kind})");
        return Loaded.Contains(kind);
    }

    /// <summary>
    /// Keeps the listener without answering it, so no tracking callback runs.
    /// </summary>
    public override void RequestTrackingAuthorisation(ITrackingAuthorisationListener listener)
    {
        Calls.Add("RequestTrackingAuthorisation");
        Listener = listener;
    }
}
