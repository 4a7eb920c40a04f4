using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Outpost.Host.Machines;

/// <summary>
/// The one-line summaries of an assembly's XML documentation file (the .xml the compiler writes beside the .dll),
/// for the designer catalogue. An assembly without its file gives empty summaries.
/// </summary>
public sealed partial class XmlDocs
{
    private static readonly Dictionary<Assembly, XmlDocs> Loaded = new();
    private readonly Dictionary<string, string> _summaries = new(StringComparer.Ordinal);

    private XmlDocs(string? path)
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            foreach (var member in XDocument.Load(path).Descendants("member"))
            {
                var name = member.Attribute("name")?.Value;
                var summary = member.Element("summary");
                if (name != null && summary != null) _summaries[name] = OneLine(summary);
            }
        }
        catch (System.Xml.XmlException)
        {
            _summaries.Clear();
        }
    }

    /// <summary>The documentation of <paramref name="assembly"/>, read once.</summary>
    public static XmlDocs Of(Assembly assembly)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(assembly, out var docs)) return docs;
            var location = assembly.Location;
            docs = new XmlDocs(location.Length == 0 ? null : Path.ChangeExtension(location, ".xml"));
            Loaded[assembly] = docs;
            return docs;
        }
    }

    /// <summary>The summary of <paramref name="type"/>, or "".</summary>
    public string Summary(Type type) => _summaries.GetValueOrDefault("T:" + Id(type), "");

    /// <summary>The summary of <paramref name="field"/>, or "".</summary>
    public string Summary(FieldInfo field) => _summaries.GetValueOrDefault($"F:{Id(field.DeclaringType!)}.{field.Name}", "");

    private static string Id(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    // The summary as one line of plain text: references by their last name, code as it stands, spaces collapsed.
    private static string OneLine(XElement summary)
    {
        var text = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            switch (node)
            {
                case XText t:
                    text.Append(t.Value);
                    break;
                case XElement { Name.LocalName: "see" or "seealso" or "paramref" or "typeparamref" } e:
                    var target = e.Attribute("cref")?.Value ?? e.Attribute("name")?.Value ?? e.Attribute("langword")?.Value ?? e.Value;
                    var colon = target.IndexOf(':');
                    if (colon >= 0) target = target[(colon + 1)..];
                    var paren = target.IndexOf('(');
                    if (paren >= 0) target = target[..paren];
                    text.Append(e.Value.Length > 0 ? e.Value : target[(target.LastIndexOf('.') + 1)..]);
                    break;
                case XElement e:
                    text.Append(e.Value);
                    break;
            }
        }
        return Spaces().Replace(text.ToString(), " ").Trim();
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
