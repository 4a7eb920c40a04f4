/*
 * Turns JSON trouble into a ContentError that carries a path. Error handles text that does not
 * parse: it tidies the parser's message and has Locate read the text again, keeping a stack of
 * open containers from which the path is built. CheckStrings handles text that did parse but may
 * hold lone surrogates: HasSurrogateEscape scans the raw text first, and only on a hit does Check
 * walk the elements. The two share no state, and the second needs the already parsed root.
 */
using System.Text;
using System.Text.Json;

namespace Outpost.Host.Content;

/// <summary>Finds the JSON path of the value being read where a malformed file stops parsing.</summary>
internal static class JsonErrorLocator
{
    /// <summary>
    /// One open object or array. Index is the last element counted, -1 before the first; Name is
    /// the last key read, null before the first. Being a struct, a frame taken from the list is a
    /// copy and must be stored back after a change.
    /// </summary>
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
        // The parser appends its own zero-based position to the message. It is cut off so that it
        // does not contradict the one given here.
        var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) reason = reason[..cut];
        reason = ShortenQuote(reason.TrimEnd().TrimEnd('.'));
        return new ContentError(file, Locate(text), $"well-formed JSON ({reason} at {at})");
    }

    // The parser quotes the rest of the text after a bad literal; a line of it is enough to find the place.
    private static string ShortenQuote(string reason)
    {
        // Only messages that open with a quoted piece of the text are shortened; others pass
        // unchanged.
        if (!reason.StartsWith('\'')) return reason;
        var end = reason.IndexOf("' is ", 1, StringComparison.Ordinal);
        if (end < 0) return reason;
        var quoted = reason[1..end];
        // Cuts at the first character that could end a literal: from the quoted text "nul, 5]"
        // only "nul" is kept.
        var stop = quoted.IndexOfAny(['\n', '\r', ',', '}', ']']);
        if (stop >= 0) quoted = quoted[..stop];
        if (quoted.Length > 24) quoted = quoted[..24] + "…";
        return $"'{quoted}'{reason[end..]}";
    }

    /// <summary>
    /// Every string and key of <paramref name="root"/> must be whole Unicode text: the parser accepts an escaped lone
    /// surrogate ("\ud800") but reading it throws, so such a text is refused here, with its path, once for the file.
    /// </summary>
    public static void CheckStrings(string file, string text, JsonElement root)
    {
        // Only escapes can make a lone surrogate; files without one (nearly all) need no walk.
        if (!HasSurrogateEscape(text)) return;
        Check(file, root, "$");
    }

    /// <summary><see cref="CheckStrings(string, string, JsonElement)"/> for UTF-8 <paramref name="utf8"/>.</summary>
    public static void CheckStrings(string file, ReadOnlySpan<byte> utf8, JsonElement root)
    {
        if (!HasSurrogateEscape(utf8)) return;
        Check(file, root, "$");
    }

    private static bool HasSurrogateEscape(ReadOnlySpan<byte> utf8)
    {
        for (var i = utf8.IndexOf("\\u"u8); i >= 0 && i + 3 < utf8.Length; i = NextEscape(utf8, i + 2))
            if ((utf8[i + 2] | 0x20) == 'd' && "89abcdefABCDEF"u8.Contains(utf8[i + 3])) return true;
        return false;
    }

    /// <summary>
    /// IndexOf on a slice counts from the slice's start, so the offset is added back; -1 is passed
    /// on as it is, to end the loop.
    /// </summary>
    private static int NextEscape(ReadOnlySpan<byte> utf8, int from)
    {
        var at = utf8[from..].IndexOf("\\u"u8);
        return at < 0 ? -1 : from + at;
    }

    private static bool HasSurrogateEscape(string text)
    {
        for (var i = text.IndexOf("\\u", StringComparison.Ordinal); i >= 0 && i + 3 < text.Length; i = text.IndexOf("\\u", i + 2, StringComparison.Ordinal))
            if (char.ToLowerInvariant(text[i + 2]) == 'd' && "89abcdefABCDEF".Contains(text[i + 3], StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Walks depth first and throws at the first bad string or key, so one file gives one error.
    /// </summary>
    private static void Check(string file, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (!Readable(e)) throw new ContentError(file, path, "text of whole Unicode characters (a \\ud800-\\udfff escape must come in a pair)");
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) Check(file, item, ContentReader.PathAt(path, i++));
                break;
            case JsonValueKind.Object:
                // A key that cannot be decoded cannot be named in the path, so its zero-based
                // position in the object stands in for it.
                var n = 0;
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    // Parsing leaves names undecoded; reading Name decodes it, and that is where a
                    // lone surrogate throws.
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new ContentError(file, $"{path} (key {n})", "a key of whole Unicode characters (a \\ud800-\\udfff escape must come in a pair)");
                    }
                    Check(file, p.Value, ContentReader.PathOf(path, name));
                    n++;
                }
                break;
        }
    }

    private static bool Readable(JsonElement e)
    {
        try
        {
            _ = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// For {"a": {"b": tru the stack ends as two objects named a and b, and the path leads through
    /// both. Text that reads to its end leaves the stack empty and gives "$".
    /// </summary>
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
            // The exception at the malformed place is the expected way out; the stack then shows
            // what was open.
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        // A container is itself an element of its parent, so it is counted there
                        // before its own frame goes on top.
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
        // Runs from the outermost container inwards. A frame without an element or key yet adds
        // nothing, so the path stops at that container.
        foreach (var f in stack)
        {
            if (f.IsArray && f.Index >= 0) path = ContentReader.PathAt(path, f.Index);
            else if (!f.IsArray && f.Name != null) path = ContentReader.PathOf(path, f.Name);
        }
        return path;
    }

    private static void CountElement(List<Frame> stack)
    {
        // Values at the root or in an object have no index; objects are tracked by their last key
        // instead.
        if (stack.Count == 0 || !stack[^1].IsArray) return;
        var top = stack[^1];
        top.Index++;
        stack[^1] = top;
    }
}
