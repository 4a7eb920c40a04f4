namespace Outpost.Host.Platform;

/// <summary>Shape of a generated tone.</summary>
public enum Waveform
{
    /// <summary>A pure sine.</summary>
    Sine,
    /// <summary>A square wave: hollow and buzzy.</summary>
    Square,
    /// <summary>A triangle wave: softer than a square.</summary>
    Triangle,
    /// <summary>A rising sawtooth: bright and brassy.</summary>
    Sawtooth,
}
