using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Outpost.Host.Platform;
using Raylib_cs;

namespace Outpost.Desktop.Window;

/// <summary>Sends raylib's own messages of warning level and above to the game's log.</summary>
internal static unsafe partial class RaylibLog
{
    private static Log? _target;

    /// <summary>From now on raylib's warnings and errors go to <paramref name="log"/>.</summary>
    public static void Attach(Log log)
    {
        _target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>While true, raylib's messages are dropped (the caller reports the outcome in its own words).</summary>
    public static bool Muted { get; set; }

    /// <summary>Stops sending; raylib's messages are dropped.</summary>
    public static void Detach() => _target = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        var log = _target;
        if (log == null || Muted || level < (int)TraceLogLevel.Warning) return;
        try
        {
            var text = Format(format, args);
            log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + text);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux())
        {
            // The arguments arrive as a C va_list; the C library formats them.
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var n = vsnprintf(buffer, size, format, args);
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
        return new string(format);
    }

    [LibraryImport("libc.so.6")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
