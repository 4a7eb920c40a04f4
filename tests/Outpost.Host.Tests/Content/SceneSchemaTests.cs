using System.Reflection;
using System.Text.Json;
using Outpost.Host.Content;

namespace Outpost.Host.Tests.Content;

public sealed class SceneSchemaTests
{
    /// <summary>The published schema names component fields for editors; a renamed field must not leave it behind.</summary>
    [Fact]
    public void Fields_the_schema_offers_for_engine_components_exist_and_are_settable()
    {
        var path = Path.Combine(SceneLoaderTests.FindRepositoryContent(), "schema", "scene.schema.json");
        using var schema = JsonDocument.Parse(File.ReadAllText(path));
        var checkedTypes = 0;
        foreach (var entry in schema.RootElement.GetProperty("$defs").GetProperty("component").GetProperty("allOf").EnumerateArray())
        {
            var condition = entry.GetProperty("if").GetProperty("properties").GetProperty("type");
            var names = condition.TryGetProperty("const", out var one) ? [one.GetString()!] : condition.GetProperty("enum").EnumerateArray().Select(e => e.GetString()!).ToArray();
            foreach (var name in names)
            {
                // The game's components are not visible here; the game's tests check those and that every name is registered.
                if (!ComponentRegistry.Shared.TryGetType(name, out var type)) continue;
                checkedTypes++;
                if (!entry.GetProperty("then").TryGetProperty("properties", out var properties)) continue;
                // "type" and "enabled" are the component's own keys, not fields.
                foreach (var field in properties.EnumerateObject().Where(f => f.Name is not ("type" or "enabled")))
                    Assert.True(IsSettable(type, field.Name), $"{name}.{field.Name} is in the schema but is no settable field");
            }
        }
        Assert.True(checkedTypes >= 10);
    }

    private static bool IsSettable(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        return type.GetField(name, flags) is { IsInitOnly: false }
            || type.GetProperties(flags).Any(p => p.Name == name && p.SetMethod is { IsPublic: true });
    }
}
