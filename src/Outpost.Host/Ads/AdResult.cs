namespace Outpost.Host.Ads;

/// <summary>How a shown ad ended.</summary>
/// <param name="Kind">The ad kind code (<see cref="AdKinds"/>).</param>
/// <param name="Network">The mediated network that served it.</param>
/// <param name="Completed">True when the player watched it to the end; a rewarded video earns its reward only then.</param>
public readonly record struct AdResult(int Kind, string Network, bool Completed);
