using System.Reflection;
using Outpost.Game;
using Outpost.Host.Content;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Desktop;

/// <summary>The designer catalogue on the command line: the list of actions and components, and the schemas made from it.</summary>
internal static class Catalogue
{
    /// <summary>The graph schema, relative to the content folder.</summary>
    public const string GraphSchemaFile = "schema/graph.schema.json";

    /// <summary>Prints every action (family, class, parameters in declared order with kinds and defaults) and every component of the menu.</summary>
    public static int PrintActions(TextWriter output)
    {
        GameRegistry.Register();
        output.WriteLine(ActionCatalogue.Text(ActionCatalogue.Build()));
        output.WriteLine();
        var components = MenuComponents();
        output.WriteLine($"{components.Count} components");
        foreach (var (name, summary) in components) output.WriteLine(summary.Length > 0 ? $"  {name} — {summary}" : $"  {name}");
        return 0;
    }

    /// <summary>Regenerates the schema files of the content folder from the registered actions.</summary>
    public static int WriteSchemas(TextWriter output, TextWriter error)
    {
        GameRegistry.Register();
        var content = ContentLocator.FindSource();
        if (content == null)
        {
            error.WriteLine("no content folder found (looked beside the program and above the working folder)");
            return 1;
        }
        var path = Path.Combine(content, GraphSchemaFile);
        var text = GraphSchema.Generate(File.ReadAllText(path), ActionCatalogue.Build());
        File.WriteAllText(path, text);
        output.WriteLine($"wrote {path}");
        return 0;
    }

    /// <summary>The registered components that the menu offers, by name, with their summaries.</summary>
    public static List<(string Name, string Summary)> MenuComponents()
    {
        var list = new List<(string, string)>();
        foreach (var name in ComponentRegistry.Shared.Names.Order(StringComparer.Ordinal))
        {
            if (!ComponentRegistry.Shared.TryGetType(name, out var type) || type.GetCustomAttribute<HideInComponentMenuAttribute>() != null) continue;
            list.Add((name, XmlDocs.Of(type.Assembly).Summary(type)));
        }
        return list;
    }
}
