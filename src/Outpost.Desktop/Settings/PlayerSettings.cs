using Outpost.Host.Platform;

namespace Outpost.Desktop.Settings;

/// <summary>
/// What the player sets in the settings panel, kept in the preferences. The store holds whole numbers only, so
/// fractions are kept scaled: the sensitivity in hundredths, the volume in percent.
/// </summary>
internal sealed class PlayerSettings
{
    public const string SensitivityKey = "MouseSensitivity";
    public const string VolumeKey = "Volume";
    public const string InvertYKey = "InvertY";
    public const string FieldOfViewKey = "FieldOfView";
    public const string QualityKey = "Quality";
    public const string FrameCounterKey = "FrameCounter";
    public const string ResolutionKey = "Resolution";
    public const string AntiAliasingKey = "AntiAliasing";
    // Not a setting: where the automatic 3D resolution settled in the last run, in percent.
    public const string ViewShareKey = "ViewShare";
    public const int MinResolution = 50;

    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    public const int MinFieldOfView = 50;
    public const int MaxFieldOfView = 110;

    /// <summary>Mouse look speed, 0.1 to 5.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>The loudness of everything, 0 to 100 percent.</summary>
    public int Volume { get; set; } = 100;

    /// <summary>Moving the mouse forward looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>The view's vertical angle in degrees; 0 keeps each scene's own camera.</summary>
    public int FieldOfView { get; set; }

    /// <summary>Low detail: the cheap drawing path for slow machines.</summary>
    public bool LowQuality { get; set; }

    /// <summary>The frame rate panel shows.</summary>
    public bool FrameCounter { get; set; }

    /// <summary>The 3D view's resolution in percent of the window's (50 to 100), or 0 to follow the frame rate.</summary>
    public int Resolution { get; set; }

    /// <summary>Edges smoothed by a pass over the finished view, while the frame rate leaves room for it.</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>The settings kept in <paramref name="prefs"/>; a missing or out-of-range value reads as its default.</summary>
    public static PlayerSettings Load(Prefs prefs)
    {
        var s = new PlayerSettings();
        var sensitivity = prefs.GetInt(SensitivityKey);
        if (sensitivity > 0) s.Sensitivity = Math.Clamp(sensitivity / 100f, MinSensitivity, MaxSensitivity);
        s.Volume = Math.Clamp(prefs.GetInt(VolumeKey, 100), 0, 100);
        s.InvertY = prefs.GetInt(InvertYKey) != 0;
        var fov = prefs.GetInt(FieldOfViewKey);
        s.FieldOfView = fov == 0 ? 0 : Math.Clamp(fov, MinFieldOfView, MaxFieldOfView);
        s.LowQuality = prefs.GetInt(QualityKey, 1) == 0;
        s.FrameCounter = prefs.GetInt(FrameCounterKey) != 0;
        var resolution = prefs.GetInt(ResolutionKey);
        s.Resolution = resolution <= 0 ? 0 : Math.Clamp(resolution, MinResolution, 100);
        s.AntiAliasing = prefs.GetInt(AntiAliasingKey, 1) != 0;
        return s;
    }

    /// <summary>Writes every setting to <paramref name="prefs"/> (unchanged ones cost nothing).</summary>
    public void Save(Prefs prefs)
    {
        prefs.SetInt(SensitivityKey, (int)MathF.Round(Sensitivity * 100));
        prefs.SetInt(VolumeKey, Volume);
        prefs.SetInt(InvertYKey, InvertY ? 1 : 0);
        prefs.SetInt(FieldOfViewKey, FieldOfView);
        prefs.SetInt(QualityKey, LowQuality ? 0 : 1);
        prefs.SetInt(FrameCounterKey, FrameCounter ? 1 : 0);
        prefs.SetInt(ResolutionKey, Resolution);
        prefs.SetInt(AntiAliasingKey, AntiAliasing ? 1 : 0);
    }

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();

    public bool SameAs(PlayerSettings o) =>
        MathF.Abs(Sensitivity - o.Sensitivity) < 1e-4f && Volume == o.Volume && InvertY == o.InvertY && FieldOfView == o.FieldOfView
        && LowQuality == o.LowQuality && FrameCounter == o.FrameCounter && Resolution == o.Resolution && AntiAliasing == o.AntiAliasing;
}
