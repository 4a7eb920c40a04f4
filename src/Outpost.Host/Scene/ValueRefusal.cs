using System.Globalization;

namespace Outpost.Host.Scene;

/// <summary>
/// How a setter of a host component refuses a value it cannot take: while a scene file is being read the refusal
/// becomes that file's error (with file and JSON path, raised by the loader); at run time it is one warning naming
/// the component and the field, and the old value is kept.
/// </summary>
public static class ValueRefusal
{
    [ThreadStatic] private static Capture? _capture;

    /// <summary>Refuses <paramref name="value"/> for <paramref name="field"/> of <paramref name="component"/>, which accepts <paramref name="accepts"/>.</summary>
    public static void Refuse(Component component, string field, object? value, string accepts)
    {
        var shown = Show(value);
        if (_capture is { } c)
        {
            c.Refused ??= $"{accepts} for {component.GetType().Name}.{field}, not {shown}";
            return;
        }
        component.Object?.Scene.Log.Warning($"{component.GetType().Name}.{field}: {shown} is not a valid value ({accepts}); it is ignored.", component.Object);
    }

    /// <summary>
    /// Collects refusals instead of logging them until the returned scope is disposed; the loader reads
    /// <see cref="Capture.Refused"/> after setting a field and turns it into a content error.
    /// </summary>
    public static Capture Collect()
    {
        var c = new Capture(_capture);
        _capture = c;
        return c;
    }

    private static string Show(object? value) => value switch
    {
        null => "null",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>A scope in which refusals are collected rather than logged.</summary>
    public sealed class Capture : IDisposable
    {
        private readonly Capture? _outer;

        internal Capture(Capture? outer) => _outer = outer;

        /// <summary>What the first refused value should have been, or null when nothing was refused.</summary>
        public string? Refused { get; internal set; }

        /// <inheritdoc/>
        public void Dispose() => _capture = _outer;
    }
}
