namespace Outpost.Host.Scene;

/// <summary>
/// The positions in a hook's list of the components its last long pass called, and what that pass depended on: while
/// all of it still holds, the next pass calls exactly these.
/// </summary>
internal sealed class CallableList
{
    private int _version = -1;
    private int _quiet;
    private bool _editing;
    private int _count;

    public List<int> Indices { get; } = new();

    // A forgotten list holds -1, which no version reaches before it has counted through two billion changes.
    public bool Matches(int version, int quiet, bool editing, int count) =>
        _version == version && _version >= 0 && _quiet == quiet && _editing == editing && _count == count;

    public void Forget() => _version = -1;

    public void Keep(int version, int quiet, bool editing, int count)
    {
        _version = version;
        _quiet = quiet;
        _editing = editing;
        _count = count;
    }
}
