using Outpost.Host.Content;

namespace Outpost.Game;

/// <summary>Makes the game's own types nameable in content files. Call once at start-up; calling again is harmless.</summary>
public static class GameRegistry
{
    /// <summary>Registers the game's components for scene files.</summary>
    public static void Register()
    {
        ComponentRegistry.Shared.AddAssembly(typeof(GameRegistry).Assembly);
    }
}
