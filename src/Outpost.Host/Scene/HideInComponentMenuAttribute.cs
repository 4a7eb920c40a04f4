namespace Outpost.Host.Scene;

/// <summary>
/// Keeps a component out of the designer's component menu (the catalogue's component list and the scene schema's
/// completions). Scene files can still name it; it is for components that the level sets up itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class HideInComponentMenuAttribute : Attribute;
