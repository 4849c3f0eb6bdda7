using System.Runtime.InteropServices;
using System.Text;
using FontStashSharp;

namespace Zorvanta.Desktop.UI;

/// <summary>
/// Breaks label text into lines that fit a width, once per text, size and width: drawing then
/// reuses the lines every frame without measuring. A new text (a clock ticking) is laid out
/// into room kept from the start, so that it allocates nothing either.
/// </summary>
internal sealed class TextLayout
{
    private const int MaxEntries = 512;
    private const int MaxLines = 4 * MaxEntries;

    private readonly Dictionary<Key, (int Start, int Count)> _cache = new(MaxEntries);
    private readonly List<Line> _lines = new(MaxLines);
    // the font measures a string or a builder: a builder reused for every piece spares a substring each
    private readonly StringBuilder _piece = new(256);

    public readonly record struct Line(int Start, int Length, float Width);

    private readonly record struct Key(string Text, int Size, bool Bold, int WrapWidth);

    /// <summary>The lines of a text; valid until the next call.</summary>
    /// <param name="wrapWidth">pixels; 0 or less keeps each paragraph on one line</param>
    public ReadOnlySpan<Line> Lines(SpriteFontBase font, string text, int size, bool bold, int wrapWidth)
    {
        var key = new Key(text, size, bold, wrapWidth);
        if (!_cache.TryGetValue(key, out var at))
        {
            // a text of more lines than the room left starts the cache afresh
            if (_cache.Count >= MaxEntries || _lines.Count + text.Length + 1 > MaxLines)
            {
                _cache.Clear();
                _lines.Clear();
            }
            int start = _lines.Count;
            Break(font, text, wrapWidth, _lines);
            at = (start, _lines.Count - start);
            _cache[key] = at;
        }
        return CollectionsMarshal.AsSpan(_lines).Slice(at.Start, at.Count);
    }

    private void Break(SpriteFontBase font, string text, int wrapWidth, List<Line> into)
    {
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0) end = text.Length;
            BreakParagraph(font, text, paragraph, end, wrapWidth, into);
            paragraph = end + 1;
        }
    }

    private void BreakParagraph(SpriteFontBase font, string text, int start, int end, int wrapWidth, List<Line> into)
    {
        float Measure(int from, int to)
        {
            if (to <= from) return 0;
            _piece.Clear().Append(text, from, to - from);
            return font.MeasureString(_piece).X;
        }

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
