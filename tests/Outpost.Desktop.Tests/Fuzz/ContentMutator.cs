/*
 * Mutate damages either the raw text or the parsed JSON tree, and falls back to the text when
 * there is no tree to work on. For the tree, Collect lists the nodes once, then MutateNode changes
 * one to three picks from that list and hands back the root, which a change may have replaced.
 * Every choice comes from the caller's Random, so the same text and seed give the same damage.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Outpost.Desktop.Tests.Fuzz;

/// <summary>
/// Makes a damaged copy of a content file: most often one value, key or element changed in the file's JSON tree
/// (extreme numbers, wrong kinds, missing or unknown keys), sometimes a few characters of the text itself.
/// </summary>
internal static class ContentMutator
{
    /// <summary>
    /// Comments and trailing commas are accepted when parsing, but neither survives into the
    /// rewritten text.
    /// </summary>
    private static readonly JsonDocumentOptions Read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions Write = new() { WriteIndented = false };

    /// <summary>
    /// The values fall on both sides of limits: 1e6 equals ValueLimits.MaxCoordinate but exceeds
    /// MaxLength, and 2147483648 is one above int.MaxValue.
    /// </summary>
    private static readonly double[] Numbers = [3e38, -3e38, 1e30, 1e15, 1e6, 5000, 3000, 4097, 2147483648, -1, -0.5, 0, 1e-40, 0.0001, 1.5, 7, 33, -5];
    private static readonly string[] Texts = ["", " ", "x", "a/b", "/", "../../../etc/passwd", "Untagged", "FINISHED", "owner", "Level", "graphs/none.graph.json", new string('w', 5000)];

    public static string Mutate(string text, Random rnd)
    {
        if (rnd.Next(5) == 0) return MutateText(text, rnd);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: Read);
        }
        catch (JsonException)
        {
            return MutateText(text, rnd);
        }
        if (root == null) return MutateText(text, rnd);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var times = 1 + rnd.Next(3);
        // The list is not refreshed, so a later pick may be a node that an earlier change cut off.
        // The loop stops once the root itself has become null, which is written as the JSON text
        // null.
        for (var i = 0; i < times && root != null; i++) root = MutateNode(root, nodes[rnd.Next(nodes.Count)], rnd);
        return root?.ToJsonString(Write) ?? "null";
    }

    /// <summary>
    /// A JSON null has no JsonNode, so it is not listed and changes only through its parent.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) if (v != null) Collect(v, into);
                break;
            case JsonArray a:
                foreach (var v in a) if (v != null) Collect(v, into);
                break;
        }
    }

    private static JsonNode? MutateNode(JsonNode root, JsonNode node, Random rnd)
    {
        // A node without a parent that is not the root was cut off earlier, so nothing is changed.
        // One deeper in a cut-off branch still has its parent, and its change does not show in the
        // result.
        if (node.Parent == null && node != root) return root;
        // A case whose guard fails falls to the default, so a plain value is always replaced,
        // while a filled object is replaced in 4 of 6 draws.
        switch (rnd.Next(6))
        {
            case 0 when node is JsonObject o && o.Count > 0:
                o.Remove(o.ElementAt(rnd.Next(o.Count)).Key);
                return root;
            case 1 when node is JsonObject o:
                // Adds the key, or overwrites it where the object already has one.
                o[rnd.Next(2) == 0 ? "bogus" : "Size"] = Replacement(rnd);
                return root;
            case 2 when node is JsonArray a && a.Count > 0:
                // The appended element has to be a clone, because a JsonNode that already has a
                // parent cannot be added again.
                if (rnd.Next(2) == 0) a.RemoveAt(rnd.Next(a.Count));
                else a.Add(a[rnd.Next(a.Count)]?.DeepClone());
                return root;
            default:
                return Replace(root, node, Replacement(rnd));
        }
    }

    /// <summary>
    /// Builds a new node on each call, since a node can sit in only one place; a null result stands
    /// for JSON null.
    /// </summary>
    private static JsonNode? Replacement(Random rnd) => rnd.Next(8) switch
    {
        0 => null,
        1 => new JsonArray(),
        2 => new JsonObject(),
        3 => JsonValue.Create(rnd.Next(2) == 0),
        4 or 5 => JsonValue.Create(Numbers[rnd.Next(Numbers.Length)]),
        6 => new JsonArray(JsonValue.Create(Numbers[rnd.Next(Numbers.Length)]), JsonValue.Create(Numbers[rnd.Next(Numbers.Length)]), JsonValue.Create(Numbers[rnd.Next(Numbers.Length)])),
        _ => JsonValue.Create(Texts[rnd.Next(Texts.Length)]),
    };

    /// <summary>
    /// Returns the root to go on with: the replacement itself when the node was the whole document,
    /// otherwise the same root with that one slot changed.
    /// </summary>
    private static JsonNode? Replace(JsonNode root, JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case null:
                return with;
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                return root;
            case JsonArray a:
                a[node.GetElementIndex()] = with;
                return root;
            default:
                return root;
        }
    }

    private static string MutateText(string text, Random rnd)
    {
        var sb = new StringBuilder(text);
        // May equal the length, so an insertion can also land at the very end; the searches below
        // then find nothing and leave the text as it is.
        var at = rnd.Next(sb.Length + 1);
        switch (rnd.Next(5))
        {
            case 0:
                // Cuts 1 to 5 characters, limited to what is left: at 8 of 10, a draw of 5 removes
                // 2, and at the end none.
                sb.Remove(Math.Min(at, sb.Length), Math.Min(1 + rnd.Next(5), sb.Length - Math.Min(at, sb.Length)));
                break;
            case 1:
                const string chars = "{}[],:\"\\0123456789aen-.";
                sb.Insert(at, chars[rnd.Next(chars.Length)]);
                break;
            case 2:
                // An escaped lone surrogate after some quote: the parser takes it, reading it throws.
                var quote = text.IndexOf('"', at);
                if (quote >= 0) sb.Insert(quote + 1, rnd.Next(2) == 0 ? "\\ud800" : "\\udfff");
                break;
            case 3:
                var digit = text.IndexOfAny("0123456789".ToCharArray(), at);
                // Turns a number into a huge one: 5 becomes 9e35, and 12 becomes 9e312, which is
                // beyond a double.
                if (digit >= 0) sb.Insert(digit, "9e3");
                break;
            default:
                // The first is no JSON token; the second is a comment the parser can skip, but
                // inside a string its line breaks make the JSON invalid.
                sb.Insert(at, rnd.Next(2) == 0 ? " nan " : "\n// note\n");
                break;
        }
        return sb.ToString();
    }
}
