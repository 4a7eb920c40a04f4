/*
 * Builds a PhysicsMaterial from a JSON object, checking the range of each value before setting it
 * and leaving the material's own default wherever a key is absent.
 */
using System.Text.Json;
using Outpost.Host.Physics;

namespace Outpost.Host.Content;

/// <summary>Reads a physics material: "friction" (0 or more) and "bounciness" (0 to 1).</summary>
internal static class PhysicsMaterialReader
{
    public static PhysicsMaterial Read(ContentReader r, JsonElement e, string path, string name)
    {
        r.ExpectObject(e, path, "friction", "bounciness");
        var material = new PhysicsMaterial { Name = name };
        if (e.TryGetProperty("friction", out var friction))
        {
            var at = ContentReader.PathOf(path, "friction");
            var f = JsonScalars.ReadFloat(r, friction, at);
            // ReadFloat has already refused values that are not finite, so this comparison is
            // enough. Zero is allowed and there is no upper limit here.
            if (f < 0) throw r.Error(at, $"a friction of 0 or more, not {f}");
            material.Friction = f;
        }
        if (e.TryGetProperty("bounciness", out var bounciness))
        {
            var at = ContentReader.PathOf(path, "bounciness");
            var b = JsonScalars.ReadFloat(r, bounciness, at);
            // Both ends are allowed: 0 and 1 pass, 1.01 does not.
            if (b is < 0 or > 1) throw r.Error(at, $"a bounciness from 0 to 1, not {b}");
            material.Bounciness = b;
        }
        return material;
    }
}
