/*
 * Applies the settings section of a scene file to the scene: layer names, tags, ambient colour,
 * sky, fog and physics. ReadSettings checks the keys and hands the larger parts to their own
 * readers. Layer names come first because ReadPhysics may name layers in its pairs, and the object
 * pass later resolves layers through the same ReadLayer. Missing keys keep the values that the
 * scene or the new settings object already has. An included file reaches ReadSettings through
 * ReadIncludedSettings, which refuses the scene-wide keys.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

using Outpost.Host.Scene;

namespace Outpost.Host.Content;

public sealed partial class SceneLoader
{
    /// <summary>
    /// No step here has a Recover of its own, so the first fault thrown ends the section; parts
    /// applied before it stay applied.
    /// </summary>
    private static void ReadSettings(ContentReader r, JsonElement e)
    {
        const string path = "$.settings";
        r.ExpectObject(e, path, "layers", "tags", "ambientColor", "physics", "sky", "fog");
        if (e.TryGetProperty("layers", out var layers)) ReadLayerNames(r, layers, path + ".layers");
        if (e.TryGetProperty("tags", out var tags))
        {
            // A null list counts as no tags, while a null or empty entry inside the list is an
            // error.
            var list = (string?[]?)r.ReadValue(typeof(string[]), tags, path + ".tags") ?? [];
            for (var i = 0; i < list.Length; i++)
            {
                if (string.IsNullOrEmpty(list[i])) throw r.Error(ContentReader.PathAt(path + ".tags", i), "a non-empty tag name");
                r.Scene.AddTag(list[i]!);
            }
        }
        if (e.TryGetProperty("ambientColor", out var ambient))
            r.Scene.Render.AmbientColor = JsonScalars.ReadColor(r, ambient, path + ".ambientColor");
        if (e.TryGetProperty("physics", out var p)) ReadPhysics(r, p, path + ".physics");
        if (e.TryGetProperty("sky", out var sky)) r.Scene.Render.Sky = ReadSky(r, sky, path + ".sky");
        if (e.TryGetProperty("fog", out var fog)) r.Scene.Render.Fog = ReadFog(r, fog, path + ".fog");
    }

    private static SkySettings ReadSky(ContentReader r, JsonElement e, string path)
    {
        r.ExpectObject(e, path, "zenith", "horizon", "ground", "sunSize");
        var sky = new SkySettings();
        if (e.TryGetProperty("zenith", out var z)) sky.Zenith = JsonScalars.ReadColor(r, z, path + ".zenith");
        if (e.TryGetProperty("horizon", out var h)) sky.Horizon = JsonScalars.ReadColor(r, h, path + ".horizon");
        if (e.TryGetProperty("ground", out var g)) sky.Ground = JsonScalars.ReadColor(r, g, path + ".ground");
        if (e.TryGetProperty("sunSize", out var s))
        {
            var size = JsonScalars.ReadFloat(r, s, path + ".sunSize");
            // Both ends are allowed: 0 and 30 pass, 30.5 is refused.
            if (!(size is >= 0 and <= 30)) throw r.Error(path + ".sunSize", $"an angle from 0 to 30 degrees, not {size}");
            sky.SunSize = size;
        }
        return sky;
    }

    private static FogSettings ReadFog(ContentReader r, JsonElement e, string path)
    {
        r.ExpectObject(e, path, "color", "start", "end");
        var fog = new FogSettings();
        if (e.TryGetProperty("color", out var c)) fog.Color = JsonScalars.ReadColor(r, c, path + ".color");
        if (e.TryGetProperty("start", out var s)) fog.Start = JsonScalars.ReadFloat(r, s, path + ".start");
        if (e.TryGetProperty("end", out var n)) fog.End = JsonScalars.ReadFloat(r, n, path + ".end");
        // Checked after all three keys, on the resulting pair, so a file that gives only "start"
        // is measured against the default end. Start must lie strictly below end: 0 to 100000
        // passes, 50 to 50 is refused.
        if (!(fog.Start >= 0 && fog.Start < fog.End && fog.End <= 100000))
            throw r.Error(path, $"a fog that starts at 0 m or more and ends farther out (at most 100000 m), not from {fog.Start} to {fog.End} m");
        return fog;
    }

    private static void ReadLayerNames(ContentReader r, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Error(path, JsonScalars.Expected("an object of names", e));
        foreach (var property in e.EnumerateObject())
        {
            var at = ContentReader.PathOf(path, property.Name);
            // NumberStyles.None accepts digits alone, so "-1", "+3" and " 3" fail to parse and no
            // lower bound is needed; "31" passes and "32" is refused.
            if (!int.TryParse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var layer) || layer > 31)
                throw r.Error(at, $"a layer number from 0 to 31 as the key, not \"{property.Name}\"");
            var name = (string?)r.ReadValue(typeof(string), property.Value, at) ?? "";
            var taken = r.Scene.Layers.NameToLayer(name);
            // A name may be repeated for its own layer, as when an included file declares it
            // again, but not given to a second one. With layer 8 called "Water", key "8" with
            // "Water" passes and key "9" with "Water" is refused. An empty name skips this test.
            if (name.Length > 0 && taken >= 0 && taken != layer)
                throw r.Error(at, $"a layer name not already used; layer {taken} is called \"{name}\"");
            r.Scene.Layers.SetName(layer, name);
        }
    }

    /// <summary>Gravity, the global trigger setting of queries and the layer pairs that pass through each other, into the scene's physics world.</summary>
    private static void ReadPhysics(ContentReader r, JsonElement e, string path)
    {
        r.ExpectObject(e, path, "gravity", "queriesHitTriggers", "ignoreLayerCollisions");
        // Null stands for a missing key, so that the world's own gravity is kept below.
        Vector3? gravity = e.TryGetProperty("gravity", out var g) ? JsonScalars.ReadVector3(r, g, path + ".gravity") : null;
        if (gravity is { } gv && !ValueLimits.Within(gv, ValueLimits.MaxAcceleration))
            throw r.Error(path + ".gravity", $"a gravity of at most {ValueLimits.MaxAcceleration} m/s² on each axis, not {gv}");
        bool? hitTriggers = e.TryGetProperty("queriesHitTriggers", out var hits) ? (bool)r.ReadValue(typeof(bool), hits, path + ".queriesHitTriggers")! : null;
        var ignored = new List<(int, int)>();
        if (e.TryGetProperty("ignoreLayerCollisions", out var pairs))
        {
            var pairsPath = path + ".ignoreLayerCollisions";
            if (pairs.ValueKind != JsonValueKind.Array) throw r.Error(pairsPath, JsonScalars.Expected("an array of layer pairs", pairs));
            var i = 0;
            foreach (var pair in pairs.EnumerateArray())
            {
                var at = ContentReader.PathAt(pairsPath, i++);
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    throw r.Error(at, JsonScalars.Expected("a pair of layers [a, b], each a number or a layer name", pair));
                ignored.Add((ReadLayer(r, pair[0], ContentReader.PathAt(at, 0)), ReadLayer(r, pair[1], ContentReader.PathAt(at, 1))));
            }
        }

        // The world is changed only from here on, after the values have been read and checked, so
        // a fault above leaves its settings as they were.
        var world = PhysicsWorld.Of(r.Scene);
        if (gravity.HasValue) world.Gravity = gravity.Value;
        if (hitTriggers.HasValue) world.QueriesHitTriggers = hitTriggers.Value;
        // Pairs are only switched off here; a pair not listed keeps the setting it had.
        foreach (var (a, b) in ignored) world.SetLayerCollision(a, b, false);
    }

    /// <summary>A layer by number (0 to 31) or by a name the scene's layers have.</summary>
    private static int ReadLayer(ContentReader r, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // A string is taken as a name even when it looks like a number: "8" finds a layer
            // called "8", not layer number 8. The layer names must therefore be set before this
            // runs.
            var layer = r.Scene.Layers.NameToLayer(e.GetString()!);
            return layer >= 0 ? layer : throw r.Error(path, $"a layer number or the name of a layer; no layer is called \"{e.GetString()}\"");
        }
        if (e.ValueKind == JsonValueKind.Number) return (int)JsonScalars.ReadInteger(r, e, path, 0, 31);
        throw r.Error(path, JsonScalars.Expected("a layer number (0 to 31) or a layer name", e));
    }
}
