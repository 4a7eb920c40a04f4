using System.Text;
using System.Text.Json;

namespace Outpost.Host.Content;

/// <summary>Finds the JSON path of the value being read where a malformed file stops parsing.</summary>
internal static class JsonErrorLocator
{
    private struct Frame
    {
        public bool IsArray;
        public int Index;
        public string? Name;
    }

    public static ContentError Error(string file, string text, JsonException e)
    {
        var at = $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
        var reason = e.Message;
        var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) reason = reason[..cut];
        reason = reason.TrimEnd().TrimEnd('.');
        return new ContentError(file, Locate(text), $"well-formed JSON ({reason} at {at})");
    }

    private static string Locate(string text)
    {
        var stack = new List<Frame>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        CountElement(stack);
                        stack.Add(new Frame { IsArray = reader.TokenType == JsonTokenType.StartArray, Index = -1 });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        var top = stack[^1];
                        top.Name = reader.GetString();
                        stack[^1] = top;
                        break;
                    default:
                        CountElement(stack);
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }
        var path = "$";
        foreach (var f in stack)
        {
            if (f.IsArray && f.Index >= 0) path = ContentReader.PathAt(path, f.Index);
            else if (!f.IsArray && f.Name != null) path = ContentReader.PathOf(path, f.Name);
        }
        return path;
    }

    private static void CountElement(List<Frame> stack)
    {
        if (stack.Count == 0 || !stack[^1].IsArray) return;
        var top = stack[^1];
        top.Index++;
        stack[^1] = top;
    }
}
