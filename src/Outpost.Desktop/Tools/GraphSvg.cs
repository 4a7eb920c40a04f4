using System.Globalization;
using System.Numerics;
using System.Text;
using Outpost.Host.Machines;

namespace Outpost.Desktop.Tools;

/// <summary>Writes a graph's picture as SVG: the same layout as the window's state-machine view (F6), for documentation.</summary>
internal static class GraphSvg
{
    // SVG viewers pick their own sans-serif font: widths are estimated generously so that texts stay inside their boxes.
    private const float CharWidth = 0.62f;

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> as the SVG lays it out.</summary>
    public static float Measure(string text, float size) => text.Length * size * CharWidth;

    /// <summary>The SVG document of <paramref name="graph"/>, titled <paramref name="title"/>.</summary>
    public static string Write(Graph graph, string title)
    {
        var layout = GraphLayout.Build(graph, Measure);
        var heading = 30f;
        // A graph of one small state is narrower than its file name: the picture is at least as wide as its title.
        var size = new Vector2(MathF.Max(layout.Size.X, Measure(title, 15f) + 2 * GraphLayout.Margin), layout.Size.Y + heading);
        var svg = new StringBuilder();
        svg.Append(Inv($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size.X:0}\" height=\"{size.Y:0}\" viewBox=\"0 0 {size.X:0} {size.Y:0}\">\n"));
        svg.Append("<defs><marker id=\"head\" viewBox=\"0 0 10 10\" refX=\"9\" refY=\"5\" markerWidth=\"9\" markerHeight=\"9\" orient=\"auto-start-reverse\">")
            .Append("<path d=\"M0,0 L10,5 L0,10 z\" fill=\"#39404f\"/></marker></defs>\n");
        svg.Append("<style>text{font-family:'DejaVu Sans',Verdana,Arial,sans-serif;fill:#1d2230}.t{font-size:16px;font-weight:bold}")
            .Append(".a{font-size:12px;fill:#4b5366}.l{font-size:12px;fill:#1d2230}.h{font-size:15px;fill:#4b5366}</style>\n");
        svg.Append(Inv($"<rect width=\"{size.X:0}\" height=\"{size.Y:0}\" fill=\"#f7f7f4\"/>\n"));
        svg.Append(Inv($"<text class=\"h\" x=\"{GraphLayout.Margin:0}\" y=\"22\">{Escape(title)}</text>\n"));
        svg.Append(Inv($"<g transform=\"translate(0 {heading:0})\">\n"));

        foreach (var a in layout.Arrows)
            svg.Append(Inv($"<path d=\"M{a.Start.X:0.#} {a.Start.Y:0.#} Q{a.Control.X:0.#} {a.Control.Y:0.#} {a.End.X:0.#} {a.End.Y:0.#}\" fill=\"none\" stroke=\"#39404f\" stroke-width=\"1.6\" marker-end=\"url(#head)\"{(a.From.State == null ? " stroke-dasharray=\"5 4\"" : "")}/>\n"));
        if (layout.StartBox is { } start)
        {
            var e = layout.EntryPoint;
            svg.Append(Inv($"<circle cx=\"{e.X:0.#}\" cy=\"{e.Y:0.#}\" r=\"6\" fill=\"#39404f\"/>\n"));
            svg.Append(Inv($"<path d=\"M{e.X + 6:0.#} {e.Y:0.#} L{start.Position.X:0.#} {e.Y:0.#}\" stroke=\"#39404f\" stroke-width=\"1.6\" marker-end=\"url(#head)\"/>\n"));
        }
        foreach (var b in layout.Boxes)
        {
            var any = b.State == null;
            var isStart = ReferenceEquals(b, layout.StartBox);
            svg.Append(Inv($"<rect x=\"{b.Position.X:0.#}\" y=\"{b.Position.Y:0.#}\" width=\"{b.Size.X:0.#}\" height=\"{b.Size.Y:0.#}\" rx=\"8\" fill=\"{(any ? "#eceae3" : "#ffffff")}\" stroke=\"#39404f\" stroke-width=\"{(isStart ? 2.6 : 1.4)}\"{(any ? " stroke-dasharray=\"5 4\"" : "")}/>\n"));
            svg.Append(Inv($"<text class=\"t\" x=\"{b.Center.X:0.#}\" y=\"{b.Position.Y + 22:0.#}\" text-anchor=\"middle\">{Escape(b.Title)}</text>\n"));
            if (b.Lines.Length > 0)
                svg.Append(Inv($"<line x1=\"{b.Position.X + 6:0.#}\" y1=\"{b.Position.Y + 32:0.#}\" x2=\"{b.Position.X + b.Size.X - 6:0.#}\" y2=\"{b.Position.Y + 32:0.#}\" stroke=\"#c9ccd4\"/>\n"));
            for (var i = 0; i < b.Lines.Length; i++)
                svg.Append(Inv($"<text class=\"a\" x=\"{b.Position.X + 10:0.#}\" y=\"{b.Position.Y + 48 + i * (GraphLayout.LineSize + 4):0.#}\">{Escape(b.Lines[i])}</text>\n"));
        }
        // Labels last, so that no line crosses them.
        foreach (var a in layout.Arrows)
        {
            var c = a.LabelCenter;
            var half = a.LabelSize / 2;
            svg.Append(Inv($"<rect x=\"{c.X - half.X:0.#}\" y=\"{c.Y - half.Y:0.#}\" width=\"{a.LabelSize.X:0.#}\" height=\"{a.LabelSize.Y:0.#}\" rx=\"4\" fill=\"#fff6d8\" stroke=\"#d9c27a\"/>\n"));
            svg.Append(Inv($"<text class=\"l\" x=\"{c.X:0.#}\" y=\"{c.Y + 4:0.#}\" text-anchor=\"middle\">{Escape(a.Label)}</text>\n"));
        }
        svg.Append("</g>\n</svg>\n");
        return svg.ToString();
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string Escape(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '&': b.Append("&amp;"); break;
                case '<': b.Append("&lt;"); break;
                case '>': b.Append("&gt;"); break;
                case '"': b.Append("&quot;"); break;
                // Control characters are not allowed in XML at all: a name that holds one still draws.
                case < ' ': b.Append('?'); break;
                default: b.Append(ch); break;
            }
        }
        return b.ToString();
    }
}
