/*
 * Checks two diagnostic outputs: log entries, which a Log passes to its sinks, and debug shapes,
 * which components add while a scene runs a frame. Log tests read results back from a memory sink
 * or from a file in a temporary folder. The shape test drives a small component through
 * Scene.Frame and inspects the scene's debug lists afterwards.
 */
using Outpost.Tests.Shared;
using System.Numerics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.PlatformServices;

public class LogAndDebugDrawTests
{
    [Fact]
    public void Entries_reach_every_sink_with_their_level_and_context()
    {
        using var folder = new TempFolder();
        var path = folder.File("logs/game.log");
        var memory = new MemoryLogSink();
        var scene = new SceneGraph();
        var obj = scene.CreateObject("Door");
        // The block disposes the file sink before the file is read back.
        using (var file = new FileLogSink(path))
        {
            var log = new Log(memory, file);
            log.Information("opened");
            log.Warning("stuck", obj);
            log.Error("broken");
        }
        // The file form adds the context object's name in brackets; the memory sink keeps the
        // object reference itself.
        Assert.Equal(["[info] opened", "[warning] stuck (Door)", "[error] broken"], File.ReadAllLines(path));
        Assert.Equal([LogLevel.Information, LogLevel.Warning, LogLevel.Error], memory.Entries.Select(e => e.Level));
        Assert.Same(obj, memory.Entries[1].Context);
    }

    [Fact]
    public void A_line_logged_over_and_over_is_written_without_allocating_and_a_long_one_arrives_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        var longLine = new string('x', 1000);
        using (var file = new FileLogSink(path))
        {
            var log = new Log(file);
            // The line is the same constant text each time, so any bytes counted come from the
            // logging path and not from building the message.
            var bytes = Allocations.Fewest(() =>
            {
                for (var i = 0; i < 100; i++) log.Information("DoOverlap");
            });
            Assert.Equal(0, bytes);
            log.Warning(longLine);
        }
        var lines = File.ReadAllLines(path);
        // All lines but the last must be whole copies of the short text; the last is the
        // 1000-character warning, uncut.
        Assert.All(lines[..^1], l => Assert.Equal("[info] DoOverlap", l));
        Assert.Equal("[warning] " + longLine, lines[^1]);
    }

    /// <summary>
    /// Draws one line and one sphere per frame until Draw is cleared; the line passes no colour, so
    /// it gets the default.
    /// </summary>
    private sealed class Drawer : Component
    {
        public bool Draw { get; set; } = true;

        protected internal override void OnDrawDebug()
        {
            if (!Draw) return;
            Scene.Services.Debug.Line(Vector3.Zero, Vector3.UnitX);
            Scene.Services.Debug.WireSphere(Vector3.One, 2, Vector4.One);
        }
    }

    [Fact]
    public void Services_offer_their_memory_sink_only_while_it_is_the_log_they_write_to()
    {
        var defaults = new SceneServices();
        defaults.Log.Warning("kept");
        Assert.True(defaults.MemoryLog!.Contains(LogLevel.Warning, "kept"));

        var own = new MemoryLogSink();
        var given = new SceneServices { Log = new Log(own) };
        given.Log.Warning("elsewhere");
        // A caller's own Log leaves MemoryLog null, even though that log happens to write to a
        // memory sink.
        Assert.Null(given.MemoryLog);
        Assert.True(own.Contains(LogLevel.Warning, "elsewhere"));
    }

    [Fact]
    public void Debug_shapes_live_for_one_frame_and_lines_default_to_the_engine_yellow()
    {
        var scene = new SceneGraph();
        var drawer = scene.CreateObject("d").AddComponent<Drawer>();
        scene.Frame(0.02f);
        var debug = scene.Services.Debug;
        Assert.Equal(new DebugLine(Vector3.Zero, Vector3.UnitX, new Vector4(1, 0.92156863f, 0.015686275f, 1)), Assert.Single(debug.Lines));
        Assert.Single(debug.Spheres);

        drawer.Draw = false;
        // Nothing is drawn in this frame, so empty lists show that the previous frame's shapes
        // were dropped.
        scene.Frame(0.02f);
        Assert.Empty(debug.Lines);
        Assert.Empty(debug.Spheres);
    }
}
