using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Content.Other;

/// <summary>A second component called Probe, to show that a name can only be taken once.</summary>
public sealed class Probe : Component
{
}
