namespace Outpost.Host.Platform;

/// <summary>Which player the game runs as.</summary>
public enum RuntimePlatform
{
    /// <summary>A desktop player.</summary>
    Desktop,
    /// <summary>The Android player.</summary>
    Android,
    /// <summary>The iPhone player.</summary>
    IPhonePlayer,
}

/// <summary>Which player the game runs as and whether inside the editor; settable for tests and the command line.</summary>
public sealed class PlatformInfo
{
    /// <summary>The player the game runs as.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>True when the game runs inside its editor.</summary>
    public bool IsEditor { get; set; }

    /// <summary>True on a phone player.</summary>
    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
