namespace Outpost.Game.Actions.Query;

/// <summary>The warnings of the overlap actions when the object a query is built on resolves to nothing.</summary>
internal static class OverlapWarnings
{
    public const string NoOwner = "owner resolves to no object; nothing is queried.";

    public const string NoScanOrigin = "scanOrigin holds no object; nothing is queried.";
}
