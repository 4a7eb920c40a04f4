/*
 * Turns a text with placeholders into a list of parts and later joins those parts in a caller's
 * buffer. Parse must come before TryRender: it splits the text into literal runs and variable
 * references, looking each name up once, so rendering reads current values straight from the
 * variables found. For each part TryRender copies a literal, takes the cached text of a Rendered,
 * or formats the value in place. Each writing step reports false when its piece does not fit, and
 * TryRender passes that on, so that the caller can enlarge the buffer and render again from the
 * start.
 */
using System.Globalization;
using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// A text with "{variable}" and "{variable:format}" placeholders, parsed once per distinct text and rendered into a
/// caller's buffer without allocating.
/// </summary>
internal sealed class TextTemplate
{
    /// <summary>
    /// Holds either a literal or a variable, with the other left null; TryRender tells them apart
    /// by Literal. Copies of the struct share one Rendered, since that is a class, so its cache
    /// survives the loop over the parts.
    /// </summary>
    private readonly struct Part(string? literal, Variable? variable, string? format)
    {
        public readonly string? Literal = literal;
        public readonly Variable? Variable = variable;
        /// <summary>
        /// Null when the placeholder has no colon, but empty for "{hp:}"; the vector formatting
        /// below falls back to its default on null alone.
        /// </summary>
        public readonly string? Format = format;
        // A two-component vector with a format is formatted like a three-component one; without one it shows as written.
        public readonly Rendered? Last = variable != null && Rendered.Covers(variable) && !IsNameList(variable, format) && !(variable is Vector2Variable && format != null) ? new Rendered() : null;
    }

    /// <summary>
    /// The text of a variable whose kind has no formatting of its own here (its value is boxed to be written), kept
    /// while the value stands still, so that an unchanged frame builds nothing.
    /// </summary>
    private sealed class Rendered
    {
        /// <summary>
        /// The value _text was made from: vectors, quaternions and colours are kept in _key, enums
        /// in _number, arrays as length in _number and instance in _reference.
        /// </summary>
        private Vector4 _key;
        private int _number;
        private object? _reference;
        private string? _text;

        /// <summary>
        /// Keep this in step with the switch in TextOf. A kind listed here without a case there
        /// would leave the key at its defaults, and its first text would be shown for good.
        /// </summary>
        public static bool Covers(Variable v) => v is Vector2Variable or QuaternionVariable or ColorVariable or EnumVariable or ArrayVariable;

        public string TextOf(Variable v)
        {
            Vector4 key = default;
            var number = 0;
            object? reference = null;
            switch (v)
            {
                case Vector2Variable a: key = new Vector4(a.Value, 0, 0); break;
                case QuaternionVariable q: key = new Vector4(q.Value.X, q.Value.Y, q.Value.Z, q.Value.W); break;
                case ColorVariable c: key = c.Value; break;
                case EnumVariable e: number = e.Value; break;
                case ArrayVariable a: number = a.Value.Length; reference = a.Value; break;
            }
            // The null test covers the first call, when the stored fields still hold defaults and
            // a vector of (0, 0) would pass for unchanged.
            if (_text == null || !SameBits(key, _key) || number != _number || !ReferenceEquals(reference, _reference))
            {
                _text = Convert.ToString(v.BoxedValue, CultureInfo.InvariantCulture) ?? "";
                _key = key;
                _number = number;
                _reference = reference;
            }
            return _text;
        }

        // Bit for bit, so that -0 and NaN are told apart as their texts are.
        private static bool SameBits(Vector4 a, Vector4 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
            BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
            BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
            BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
    }

    /// <summary>"{array:names}" on an array of objects lists their names, read afresh on every render.</summary>
    private static bool IsNameList(Variable v, string? format) => format == "names" && v is ArrayVariable { ElementKind: VariableKind.Object };

    private readonly List<Part> _parts = new();
    private string? _source;
    private VariableSet? _variables;

    /// <summary>Parses <paramref name="source"/> unless it is the text parsed last; returns a warning text for unknown names, else null.</summary>
    public string? Parse(string source, VariableSet variables)
    {
        // Compares references, not characters, to stay cheap on every frame. Null comes back here
        // even if the earlier parse met unknown names, so an unchanged text is warned about once.
        if (ReferenceEquals(source, _source) && ReferenceEquals(variables, _variables)) return null;
        _source = source;
        _variables = variables;
        _parts.Clear();
        List<string>? unknown = null;
        var literal = new System.Text.StringBuilder();
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            // Doubled braces are tested before placeholders, so "{{a}}" becomes the literal "{a}".
            // The extra i++ skips the second brace.
            if ((c == '{' || c == '}') && i + 1 < source.Length && source[i + 1] == c)
            {
                literal.Append(c);
                i++;
                continue;
            }
            // A single "}" and a "{" that is not closed both give -1 and are kept as ordinary
            // characters.
            var close = c == '{' ? source.IndexOf('}', i + 1) : -1;
            if (close < 0)
            {
                literal.Append(c);
                continue;
            }
            // For "{hp:0.0} m", i is 0 and close is 7, so inner is "hp:0.0", the name "hp" and the
            // format "0.0". The name is trimmed; the format keeps its spaces.
            var inner = source.AsSpan(i + 1, close - i - 1);
            var colon = inner.IndexOf(':');
            var name = (colon < 0 ? inner : inner[..colon]).Trim().ToString();
            var variable = variables.Find(name);
            if (variable == null)
            {
                (unknown ??= new List<string>()).Add(name);
                // The whole placeholder, braces included, joins the current literal run, so no
                // part is made for it.
                literal.Append(source, i, close - i + 1);
            }
            else
            {
                // The literal gathered so far has to go in before the variable, because the parts
                // are rendered in list order.
                if (literal.Length > 0) _parts.Add(new Part(literal.ToString(), null, null));
                literal.Clear();
                _parts.Add(new Part(null, variable, colon < 0 ? null : inner[(colon + 1)..].ToString()));
            }
            // Continues on the closing brace, which the loop's own i++ then steps over.
            i = close;
        }
        if (literal.Length > 0) _parts.Add(new Part(literal.ToString(), null, null));
        return unknown == null ? null : $"no variable called {string.Join(", ", unknown.ConvertAll(n => $"\"{n}\""))}; the placeholder is shown as written";
    }

    /// <summary>Writes the text with the variables' current values; false when <paramref name="into"/> is too small.</summary>
    public bool TryRender(Span<char> into, out int written)
    {
        // Counts the characters of the parts finished so far; after a false return it covers just
        // a beginning of the text.
        written = 0;
        foreach (var part in _parts)
        {
            int n;
            if (part.Literal != null)
            {
                if (!part.Literal.AsSpan().TryCopyTo(into[written..])) return false;
                n = part.Literal.Length;
            }
            else if (part.Last != null)
            {
                if (!Copy(part.Last.TextOf(part.Variable!), into[written..], out n)) return false;
            }
            else if (!TryFormat(part.Variable!, part.Format, into[written..], out n)) return false;
            written += n;
        }
        return true;
    }

    private static bool TryFormat(Variable v, string? format, Span<char> into, out int n)
    {
        var culture = CultureInfo.InvariantCulture;
        // Vector2 gets here only with a format and arrays only as name lists; their other forms
        // are served by Rendered. Formats are not applied to bools, strings and objects.
        switch (v)
        {
            case FloatVariable f: return f.Value.TryFormat(into, out n, format, culture);
            case IntVariable i: return i.Value.TryFormat(into, out n, format, culture);
            case BoolVariable b: return Copy(b.Value ? "yes" : "no", into, out n);
            case StringVariable s: return Copy(s.Value ?? "", into, out n);
            case ObjectVariable o: return Copy(o.Value?.Name ?? "nothing", into, out n);
            // Padded with a zero Z that is not written, as axes is 2: (1.5, 2) with "0.0" gives
            // "(1.5, 2.0)".
            case Vector2Variable v2: return TryFormat(new Vector3(v2.Value, 0), 2, format, into, out n);
            case Vector3Variable v3: return TryFormat(v3.Value, 3, format, into, out n);
            case ArrayVariable a when IsNameList(a, format): return TryNames((ValueArray<SceneObject?>)a.Value, into, out n);
            default: return Copy(Convert.ToString(v.BoxedValue, culture) ?? "", into, out n);
        }
    }

    /// <summary>
    /// Writes the axes in brackets, n adding up the pieces and k holding the length of the latest.
    /// Without a format, (1.5, 2, 0) gives "(1.50, 2.00, 0.00)".
    /// </summary>
    private static bool TryFormat(Vector3 v, int axes, string? format, Span<char> into, out int n)
    {
        n = 0;
        var culture = CultureInfo.InvariantCulture;
        format ??= "0.00";
        if (!Copy("(", into, out var k)) return false;
        n += k;
        for (var axis = 0; axis < axes; axis++)
        {
            if (axis > 0)
            {
                if (!Copy(", ", into[n..], out k)) return false;
                n += k;
            }
            if (!v[axis].TryFormat(into[n..], out k, format, culture)) return false;
            n += k;
        }
        if (!Copy(")", into[n..], out k)) return false;
        n += k;
        return true;
    }

    private static bool TryNames(ValueArray<SceneObject?> items, Span<char> into, out int n)
    {
        // An empty array still shows a word, the same one that stands for a null element below: a
        // crate followed by null might read "Crate, nothing".
        if (items.Length == 0) return Copy("nothing", into, out n);
        n = 0;
        for (var i = 0; i < items.Length; i++)
        {
            int k;
            if (i > 0)
            {
                if (!Copy(", ", into[n..], out k)) return false;
                n += k;
            }
            if (!Copy(items[i]?.Name ?? "nothing", into[n..], out k)) return false;
            n += k;
        }
        return true;
    }

    private static bool Copy(string s, Span<char> into, out int n)
    {
        // Set to the full length even when the copy fails, so n counts only if the result is true.
        // TryCopyTo writes nothing when the text does not fit.
        n = s.Length;
        return s.AsSpan().TryCopyTo(into);
    }
}
