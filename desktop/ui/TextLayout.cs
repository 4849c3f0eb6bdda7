using FontStashSharp;

namespace Zorvanta.Desktop.UI;

/// <summary>
/// Breaks label text into lines that fit a width, once per text, size and width: drawing then
/// reuses the lines every frame without measuring or allocating.
/// </summary>
internal sealed class TextLayout
{
    const int MaxEntries = 512;

    readonly Dictionary<Key, Line[]> _cache = new();

    public readonly record struct Line(int Start, int Length, float Width);

    readonly record struct Key(string Text, int Size, bool Bold, int WrapWidth);

    /// <param name="wrapWidth">pixels; 0 or less keeps each paragraph on one line</param>
    public Line[] Lines(SpriteFontBase font, string text, int size, bool bold, int wrapWidth)
    {
        var key = new Key(text, size, bold, wrapWidth);
        if (_cache.TryGetValue(key, out var lines)) return lines;
        if (_cache.Count >= MaxEntries) _cache.Clear();
        lines = Break(font, text, wrapWidth);
        _cache[key] = lines;
        return lines;
    }

    static Line[] Break(SpriteFontBase font, string text, int wrapWidth)
    {
        var lines = new List<Line>();
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0) end = text.Length;
            BreakParagraph(font, text, paragraph, end, wrapWidth, lines);
            paragraph = end + 1;
        }
        return lines.ToArray();
    }

    static void BreakParagraph(SpriteFontBase font, string text, int start, int end, int wrapWidth, List<Line> into)
    {
        float Measure(int from, int to) => to > from ? font.MeasureString(text.Substring(from, to - from)).X : 0;

        if (wrapWidth <= 0 || Measure(start, end) <= wrapWidth)
        {
            into.Add(new Line(start, end - start, Measure(start, end)));
            return;
        }
        int lineStart = start, lastFit = -1, i = start;
        while (i <= end)
        {
            bool atBreak = i == end || text[i] == ' ';
            if (atBreak)
            {
                if (Measure(lineStart, i) <= wrapWidth || lastFit < 0)
                {
                    lastFit = i;
                }
                else
                {
                    // the line ends at the last space that fit; a single overlong word stays whole
                    into.Add(new Line(lineStart, lastFit - lineStart, Measure(lineStart, lastFit)));
                    lineStart = lastFit + 1;
                    lastFit = -1;
                    continue;
                }
                if (i == end)
                {
                    into.Add(new Line(lineStart, end - lineStart, Measure(lineStart, end)));
                    return;
                }
            }
            i++;
        }
    }
}
