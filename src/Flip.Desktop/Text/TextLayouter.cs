using HarfBuzzSharp;
using SkiaSharp;

namespace Flip.Desktop.Text;

/// <summary>
/// Turns a string into shaped lines: splits paragraphs at '\n', resolves directions, picks a face
/// per character, shapes each stretch of one face and one direction with HarfBuzz, then wraps the
/// paragraph and places each line's stretches in visual order.
/// Paragraphs are shaped once and wrapped from those advances, so wrapped lines measure exactly
/// what the wrapping measured.
/// </summary>
internal static class TextLayouter
{
    private readonly record struct LineRange(int Start, int End, bool Wrapped);

    private sealed record PendingLine(List<LayoutRun> Runs, float Width);

    /// <summary>
    /// Lays the text out as <see cref="Layout"/> does, and when it wraps, at the narrowest width that keeps the same
    /// number of lines: the lines come out even, so no word or number stands alone on the last one.
    /// </summary>
    public static TextLayout Balanced(FontSet fonts, string text, float sizePx, TextStyle style)
    {
        var layout = Layout(fonts, text, sizePx, style);
        int paragraphs = 1;
        foreach (char c in text) if (c == '\n') paragraphs++;
        if (style.MaxWidth <= 0 || layout.Lines.Count <= paragraphs) return layout;
        int count = layout.Lines.Count;
        float low = layout.Width / count, high = layout.Width;
        const float slack = 0.5f;
        for (int i = 0; i < 8 && high - low > 1; i++)
        {
            float middle = (low + high) / 2;
            using var tried = Layout(fonts, text, sizePx, style with { MaxWidth = middle });
            if (tried.Lines.Count == count && tried.Width <= middle + slack) high = middle;
            else low = middle;
        }
        if (high >= layout.Width - slack) return layout;
        var even = Layout(fonts, text, sizePx, style with { MaxWidth = high });
        if (even.Lines.Count != count) { even.Dispose(); return layout; }
        layout.Dispose();
        return even;
    }

    public static TextLayout Layout(FontSet fonts, string text, float sizePx, TextStyle style)
    {
        var sized = new Dictionary<FontFace, SKFont>();
        SKFont FontOf(FontFace face)
        {
            if (!sized.TryGetValue(face, out var font)) sized[face] = font = face.CreateFont(sizePx);
            return font;
        }

        FontOf(fonts.Primary(style.Bold));
        var pending = new List<PendingLine>();
        for (var start = 0; ; )
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            LayoutParagraph(text, start, end, fonts, style, FontOf, pending);
            if (end == text.Length) break;
            start = end + 1;
        }

        float ascent = 0, descent = 0, leading = 0;
        foreach (var font in sized.Values)
        {
            var metrics = font.Metrics;
            ascent = MathF.Max(ascent, -metrics.Ascent);
            descent = MathF.Max(descent, metrics.Descent);
            leading = MathF.Max(leading, metrics.Leading);
        }

        var lineHeight = ascent + descent + leading;
        var width = pending.Count == 0 ? 0 : pending.Max(l => l.Width);
        var lines = new List<LayoutLine>(pending.Count);
        var ink = SKRect.Empty;
        for (var i = 0; i < pending.Count; i++)
        {
            var line = pending[i];
            var x = style.Alignment switch
            {
                TextAlignment.Center => (width - line.Width) / 2,
                TextAlignment.Right => width - line.Width,
                _ => 0f,
            };
            var baseline = ascent + i * lineHeight;
            foreach (var run in line.Runs)
            {
                var bounds = new SKRect[run.Glyphs.Length];
                run.Font.GetGlyphWidths(run.Glyphs, Span<float>.Empty, bounds);
                for (var g = 0; g < run.Positions.Length; g++)
                {
                    var p = new SKPoint(run.Positions[g].X + x, run.Positions[g].Y + baseline);
                    run.Positions[g] = p;
                    var b = bounds[g];
                    if (b.Width <= 0 || b.Height <= 0) continue;
                    b.Offset(p);
                    ink = ink.IsEmpty ? b : SKRect.Union(ink, b);
                }
            }

            lines.Add(new LayoutLine { Runs = line.Runs, X = x, Width = line.Width, Baseline = baseline });
        }

        return new TextLayout
        {
            Lines = lines,
            Width = width,
            Height = lines.Count * lineHeight,
            Fonts = sized,
            Ink = ink,
        };
    }

    private static void LayoutParagraph(string text, int start, int end, FontSet fonts, TextStyle style,
        Func<FontFace, SKFont> fontOf, List<PendingLine> output)
    {
        if (start == end)
        {
            output.Add(new PendingLine([], 0));
            return;
        }

        var levels = Bidi.Levels(text, start, end, out _);
        var items = Itemise(text, start, end, levels, fonts, style.Bold, style.Language, fontOf);

        var advances = new float[end - start];
        var clusterStarts = new bool[end - start];
        foreach (var item in items)
        {
            for (var g = 0; g < item.Glyphs.Length; g++)
            {
                var at = item.Clusters[g] - start;
                advances[at] += item.Advances[g];
                clusterStarts[at] = true;
            }
        }

        var ranges = style.MaxWidth > 0
            ? Wrap(text, start, end, advances, clusterStarts, style.MaxWidth, WordBreaks(text, start, end, style.Language), style.KeepWords,
                style.Language is { } lang && lang.StartsWith("ja", StringComparison.OrdinalIgnoreCase))
            : [new LineRange(start, end, false)];

        foreach (var range in ranges)
        {
            var lineEnd = range.End;
            // A wrapped line's trailing spaces hang past its end and take no width.
            if (range.Wrapped)
            {
                while (lineEnd > range.Start && CharClass.IsSpace(text[lineEnd - 1])) lineEnd--;
            }

            output.Add(BuildLine(items, range.Start, lineEnd, fontOf));
        }
    }

    private static PendingLine BuildLine(List<ShapedItem> items, int start, int end, Func<FontFace, SKFont> fontOf)
    {
        var inLine = items.Where(item => item.Start < end && item.Start + item.Length > start).ToList();
        var order = Bidi.VisualOrder(inLine.Select(item => item.Level).ToList());
        var runs = new List<LayoutRun>();
        float pen = 0;
        foreach (var index in order)
        {
            var item = inLine[index];
            var count = 0;
            for (var g = 0; g < item.Glyphs.Length; g++)
            {
                if (InLine(item, g, start, end)) count++;
            }

            if (count == 0) continue;
            var glyphs = new ushort[count];
            var positions = new SKPoint[count];
            var clusters = new int[count];
            var n = 0;
            for (var g = 0; g < item.Glyphs.Length; g++)
            {
                if (!InLine(item, g, start, end)) continue;
                glyphs[n] = item.Glyphs[g];
                clusters[n] = item.Clusters[g];
                positions[n] = new SKPoint(pen + item.Offsets[g].X, item.Offsets[g].Y);
                pen += item.Advances[g];
                n++;
            }

            runs.Add(new LayoutRun { Face = item.Face, Font = fontOf(item.Face), Glyphs = glyphs, Positions = positions, Clusters = clusters });
        }

        return new PendingLine(runs, pen);
    }

    // Glyph 0 is the font's missing-glyph box: never drawn.
    private static bool InLine(ShapedItem item, int g, int start, int end) =>
        item.Glyphs[g] != 0 && item.Clusters[g] >= start && item.Clusters[g] < end;

    /// <summary>Cuts a paragraph into stretches of one face and one embedding level, shaped.</summary>
    private static List<ShapedItem> Itemise(string text, int start, int end, byte[] levels, FontSet fonts, bool bold,
        string? language, Func<FontFace, SKFont> fontOf)
    {
        var items = new List<ShapedItem>();
        FontFace? face = null;
        var itemStart = start;
        byte level = 0;

        void Close(int at)
        {
            if (face != null && at > itemStart) items.Add(Shape(text, itemStart, at - itemStart, face, level, language, fontOf(face)));
            face = null;
        }

        for (var i = start; i < end;)
        {
            var cp = CharClass.CodepointAt(text, i, out var length);
            if (CharClass.IsControl(cp))
            {
                Close(i);
                i += length;
                continue;
            }

            // Marks and spaces stay with the face before them when it has them; joiners and variation
            // selectors always do (they are invisible, and HarfBuzz needs them beside their base).
            var joins = CharClass.ContinuesCluster(cp) || CharClass.IsSpace(cp);
            var invisible = cp is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);
            var chosen = face != null && (invisible || (joins && face.Has(cp))) ? face : fonts.FaceFor(cp, bold, language);
            if (chosen == null)
            {
                Close(i);
                i += length;
                continue;
            }

            var charLevel = levels[i - start];
            if (chosen != face || charLevel != level)
            {
                Close(i);
                face = chosen;
                itemStart = i;
                level = charLevel;
            }

            i += length;
        }

        Close(end);
        return items;
    }

    private static ShapedItem Shape(string text, int start, int length, FontFace face, byte level, string? language, SKFont font)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        // The whole text goes in as context, so joining and clusters see the neighbours.
        buffer.AddUtf16(text, start, length);
        buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        // The language picks local glyph forms (Traditional Chinese shapes, Persian digits, Turkish i).
        if (!string.IsNullOrEmpty(language)) buffer.Language = new HarfBuzzSharp.Language(language);
        buffer.GuessSegmentProperties();
        var result = face.Shaper.Shape(buffer, font);
        var positions = buffer.GetGlyphPositionSpan();

        var count = result.Codepoints.Length;
        long total = 0;
        for (var g = 0; g < count; g++) total += positions[g].XAdvance;
        // The shaper works at its own fixed scale; its total width gives the factor to pixels.
        var scale = total != 0 ? result.Width / total : 0f;

        var glyphs = new ushort[count];
        var clusters = new int[count];
        var advances = new float[count];
        var offsets = new SKPoint[count];
        float pen = 0;
        for (var g = 0; g < count; g++)
        {
            glyphs[g] = (ushort)result.Codepoints[g];
            clusters[g] = (int)result.Clusters[g];
            advances[g] = positions[g].XAdvance * scale;
            offsets[g] = new SKPoint(result.Points[g].X - pen, result.Points[g].Y);
            pen += advances[g];
        }

        return new ShapedItem
        {
            Start = start,
            Length = length,
            Face = face,
            Level = level,
            Glyphs = glyphs,
            Clusters = clusters,
            Advances = advances,
            Offsets = offsets,
        };
    }

    /// <summary>Where a paragraph with Thai (or another script without spaces between words) may break between
    /// two of its letters, found by the system's ICU; null when it has no such text.</summary>
    private static bool[]? WordBreaks(string text, int start, int end, string? language)
    {
        bool any = false;
        for (var i = start; i < end && !any; i++) any = CharClass.NeedsDictionary(text[i]);
        if (!any) return null;
        // Without ICU no break is found between two such letters: the line breaks at spaces only.
        return IcuLineBreaks.Opportunities(text, start, end, language ?? "th") ?? new bool[end - start];
    }

    private static bool CanBreakBefore(string text, int index, int start, bool[]? wordBreaks, bool japanese)
    {
        if (wordBreaks != null && index > start && CharClass.NeedsDictionary(text[index])
            && CharClass.NeedsDictionary(CharClass.CodepointBefore(text, index)))
            return wordBreaks[index - start];
        return CharClass.CanBreakBefore(text, index, start, japanese);
    }

    /// <summary>Greedy wrapping: break at the last opportunity that fits; a word longer than a line is broken
    /// inside, or with <paramref name="keepWords"/> left whole to run past the width (the caller shrinks the text).</summary>
    private static List<LineRange> Wrap(string text, int start, int end, float[] advances, bool[] clusterStarts, float maxWidth,
        bool[]? wordBreaks, bool keepWords, bool japanese = false)
    {
        var lines = new List<LineRange>();
        var lineStart = start;
        var lastBreak = -1;
        float width = 0;
        for (var i = start; i < end;)
        {
            var cp = CharClass.CodepointAt(text, i, out var length);
            var atCluster = clusterStarts[i - start];
            if (atCluster && i > lineStart && CanBreakBefore(text, i, start, wordBreaks, japanese)) lastBreak = i;

            var advance = advances[i - start] + (length == 2 ? advances[i + 1 - start] : 0);
            if (atCluster && i > lineStart && !CharClass.IsSpace(cp) && width + advance > maxWidth
                && (!keepWords || lastBreak > lineStart))
            {
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                lines.Add(new LineRange(lineStart, breakAt, true));
                lineStart = breakAt;
                lastBreak = -1;
                width = 0;
                for (var k = lineStart; k < i; k++) width += advances[k - start];
                continue; // look at this character again, now on the new line
            }

            width += advance;
            i += length;
        }

        lines.Add(new LineRange(lineStart, end, false));
        return lines;
    }
}
