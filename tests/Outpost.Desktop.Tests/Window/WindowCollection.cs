namespace Outpost.Desktop.Tests.Window;

/// <summary>Raylib has one window per process: the window tests take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
