using Outpost.Host.Content;
using Outpost.Host.Machines;

namespace Outpost.Game;

/// <summary>Makes the game's own types nameable in content files. Call once at start-up; calling again is harmless.</summary>
public static class GameRegistry
{
    /// <summary>Registers the game's components for scene files and its state actions for graph files.</summary>
    public static void Register()
    {
        var assembly = typeof(GameRegistry).Assembly;
        ComponentRegistry.Shared.AddAssembly(assembly);
        ActionRegistry.AddAssembly(assembly);
    }
}
