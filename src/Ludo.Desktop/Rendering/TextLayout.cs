namespace Ludo.Desktop.Rendering;

/// <summary>Lines of a label laid out in its rectangle: font size after fitting, lines and their widths.</summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.2f;

    public float FontSize { get; private init; }
    public float LineHeight => FontSize * LineSpacing;
    public IReadOnlyList<(string Text, float Width)> Lines { get; private init; } = [];
    public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineHeight + FontSize;
    public float Width { get { float w = 0; foreach (var l in Lines) w = Math.Max(w, l.Width); return w; } }

    /// <summary>
    /// Lays out <paramref name="text"/>: lines split at line breaks, wrapped at <paramref name="maxWidth"/>
    /// when <paramref name="wrap"/> (at spaces; a word too long for a line is split), and with
    /// <paramref name="bestFit"/> the size shrinks (down to half) until everything fits the rectangle.
    /// </summary>
    /// <param name="measure">Width of a text at a font size.</param>
    public static TextLayout Build(string text, float fontSize, float maxWidth, float maxHeight, bool wrap, bool bestFit,
        Func<string, float, float> measure)
    {
        fontSize = Math.Max(1f, fontSize);
        var layout = Lay(text, fontSize, maxWidth, wrap, measure);
        if (!bestFit || Fits(layout, maxWidth, maxHeight)) return layout;
        float min = Math.Max(1f, fontSize / 2f);
        // Shrink step by step; labels are short, so a handful of tries is plenty.
        for (float size = fontSize * 0.94f; size > min; size *= 0.94f)
        {
            layout = Lay(text, size, maxWidth, wrap, measure);
            if (Fits(layout, maxWidth, maxHeight)) return layout;
        }
        return Lay(text, min, maxWidth, wrap, measure);
    }

    private static bool Fits(TextLayout l, float maxWidth, float maxHeight) =>
        l.Width <= maxWidth + 0.5f && l.Height <= maxHeight + 0.5f;

    private static TextLayout Lay(string text, float size, float maxWidth, bool wrap, Func<string, float, float> measure)
    {
        var lines = new List<(string, float)>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0) { lines.Add((raw, measure(raw, size))); continue; }
            WrapLine(raw, size, maxWidth, measure, lines);
        }
        return new TextLayout { FontSize = size, Lines = lines };
    }

    private static void WrapLine(string line, float size, float maxWidth, Func<string, float, float> measure, List<(string, float)> lines)
    {
        float whole = measure(line, size);
        if (whole <= maxWidth) { lines.Add((line, whole)); return; }
        var words = line.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (measure(candidate, size) <= maxWidth) { current = candidate; continue; }
            if (current.Length > 0) { lines.Add((current, measure(current, size))); current = ""; }
            // A word wider than the line is split where it overflows.
            string rest = word;
            while (rest.Length > 0 && measure(rest, size) > maxWidth)
            {
                int n = 1;
                while (n < rest.Length && measure(rest[..(n + 1)], size) <= maxWidth) n++;
                if (n < rest.Length && char.IsHighSurrogate(rest[n - 1])) n++; // keep a surrogate pair together
                lines.Add((rest[..n], measure(rest[..n], size)));
                rest = rest[n..];
            }
            current = rest;
        }
        lines.Add((current, measure(current, size)));
    }
}
