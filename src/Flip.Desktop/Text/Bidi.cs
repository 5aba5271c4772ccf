using System.Globalization;
using System.Text;

namespace Flip.Desktop.Text;

/// <summary>
/// A small part of the Unicode bidirectional algorithm, enough for Arabic and Hebrew words and
/// numbers inside left-to-right text and the other way round: one paragraph level, no explicit
/// embeddings, the weak-type rules that matter for numbers, neutrals resolved from their neighbours.
/// </summary>
internal static class Bidi
{
    private enum Kind : byte
    {
        L,
        R,
        AL, // Arabic letter
        EN, // European number
        AN, // Arabic number
        CS, // common number separator
        NSM, // mark: takes the kind before it
        N, // neutral
    }

    /// <summary>Embedding level per UTF-16 index of text[start..end): even reads left to right, odd right to left.</summary>
    public static byte[] Levels(string text, int start, int end, out bool rightToLeft)
    {
        var n = end - start;
        var kinds = new Kind[n];
        for (var i = start; i < end;)
        {
            var cp = CharClass.CodepointAt(text, i, out var length);
            var kind = Classify(cp);
            for (var k = 0; k < length; k++) kinds[i - start + k] = kind;
            i += length;
        }

        rightToLeft = false;
        foreach (var kind in kinds)
        {
            if (kind is Kind.L or Kind.R or Kind.AL)
            {
                rightToLeft = kind != Kind.L;
                break;
            }
        }

        var levels = new byte[n];
        if (!rightToLeft && Array.TrueForAll(kinds, k => k is Kind.L or Kind.EN or Kind.CS or Kind.N or Kind.NSM)) return levels;

        var sos = rightToLeft ? Kind.R : Kind.L;

        // Marks take the kind of what they sit on.
        var previous = sos;
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.NSM) kinds[i] = previous;
            previous = kinds[i];
        }

        // Numbers after Arabic letters are Arabic numbers; then Arabic letters count as R.
        var strong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.L or Kind.R or Kind.AL:
                    strong = kinds[i];
                    break;
                case Kind.EN when strong == Kind.AL:
                    kinds[i] = Kind.AN;
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.AL) kinds[i] = Kind.R;
        }

        // A lone separator inside a number belongs to the number ("1,000", "3.5").
        for (var i = 1; i < n - 1; i++)
        {
            if (kinds[i] == Kind.CS && kinds[i - 1] == kinds[i + 1] && kinds[i - 1] is Kind.EN or Kind.AN) kinds[i] = kinds[i - 1];
        }

        // Numbers in left-to-right text are simply left to right.
        strong = sos;
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.L or Kind.R) strong = kinds[i];
            else if (kinds[i] == Kind.EN && strong == Kind.L) kinds[i] = Kind.L;
            else if (kinds[i] == Kind.CS) kinds[i] = Kind.N;
        }

        // Neutrals between two of the same direction take it; others take the paragraph's.
        for (var i = 0; i < n;)
        {
            if (kinds[i] != Kind.N)
            {
                i++;
                continue;
            }

            var runEnd = i;
            while (runEnd < n && kinds[runEnd] == Kind.N) runEnd++;
            var before = i == 0 ? sos : Direction(kinds[i - 1]);
            var after = runEnd == n ? sos : Direction(kinds[runEnd]);
            var resolved = before == after ? before : sos;
            for (var k = i; k < runEnd; k++) kinds[k] = resolved;
            i = runEnd;
        }

        for (var i = 0; i < n; i++)
        {
            levels[i] = (rightToLeft, kinds[i]) switch
            {
                (false, Kind.L) => 0,
                (false, Kind.R) => 1,
                (false, _) => 2,
                (true, Kind.R) => 1,
                (true, _) => 2,
            };
        }

        return levels;
    }

    /// <summary>Visual order of runs given their levels in logical order: the highest levels reverse first.</summary>
    public static int[] VisualOrder(IReadOnlyList<byte> levels)
    {
        var order = new int[levels.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        if (order.Length < 2) return order;

        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (var level in levels)
        {
            highest = Math.Max(highest, level);
            if ((level & 1) == 1) lowestOdd = Math.Min(lowestOdd, level);
        }

        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var i = 0; i < order.Length;)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }

                var j = i;
                while (j < order.Length && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }

        return order;
    }

    private static Kind Direction(Kind kind) => kind == Kind.L ? Kind.L : Kind.R; // numbers act as R here

    private static Kind Classify(int cp)
    {
        if (cp < 0) return Kind.N;
        var rune = new Rune(cp);
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Kind.NSM;
        if (CharClass.IsRightToLeftScript(cp))
        {
            if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C) return Kind.AN;
            if (cp is >= 0x06F0 and <= 0x06F9) return Kind.EN;
            if (cp == 0x060C) return Kind.CS;
            var hebrew = cp is >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F or >= 0x10800;
            if (Rune.IsLetter(rune) || category is UnicodeCategory.OtherPunctuation or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.Format)
            {
                return hebrew ? Kind.R : Kind.AL;
            }

            return Kind.N;
        }

        if (Rune.IsDigit(rune)) return Kind.EN;
        if (Rune.IsLetter(rune) || category == UnicodeCategory.SpacingCombiningMark) return Kind.L;
        if (cp is ',' or '.' or '/' or ':' or 0x00A0 or 0x202F) return Kind.CS;
        return Kind.N;
    }
}
