using System.Globalization;
using System.Text;

namespace Flip.Desktop.Text;

/// <summary>The little Unicode knowledge that itemising and line breaking need.</summary>
internal static class CharClass
{
    // Closing punctuation and small kana that must not start a line.
    private const string NoBreakBefore =
        "!%),.:;?]}¢°·'\"’”†‡›℃∶、。〃〆〉》」』】〕〗〙〛〞〟ー々・…‥﹚﹜！＂％＇），．：；？］｝～" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ";

    // Opening punctuation that must not end a line.
    private const string NoBreakAfter = "([{£¥‘“‵〈《「『【〔〖〘〚〝﹙﹛（［｛";

    public static int CodepointAt(string text, int index, out int length)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }

        length = 1;
        // A lone surrogate is not a character; U+FFFD would draw a box, so it maps to nothing.
        return char.IsSurrogate(c) ? -1 : c;
    }

    public static int CodepointBefore(string text, int index)
    {
        var c = text[index - 1];
        if (char.IsLowSurrogate(c) && index >= 2 && char.IsHighSurrogate(text[index - 2]))
        {
            return char.ConvertToUtf32(text[index - 2], c);
        }

        return char.IsSurrogate(c) ? -1 : c;
    }

    public static bool IsSpace(int cp) => cp >= 0 && cp != 0x00A0 && cp != 0x202F && Rune.IsWhiteSpace(new Rune(cp));

    public static bool IsControl(int cp) => cp < 0 || Rune.GetUnicodeCategory(new Rune(cp)) == UnicodeCategory.Control;

    /// <summary>Marks, joiners and variation selectors: they belong with the character before them.</summary>
    public static bool ContinuesCluster(int cp)
    {
        if (cp < 0) return false;
        if (cp is 0x200C or 0x200D || cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF) return true;
        var category = Rune.GetUnicodeCategory(new Rune(cp));
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    public static bool IsRightToLeftScript(int cp) =>
        cp is >= 0x0590 and <= 0x08FF
            or >= 0xFB1D and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFF
            or >= 0x10800 and <= 0x10FFF
            or >= 0x1E800 and <= 0x1EFFF;

    /// <summary>Scripts written without spaces, where a line may break between any two characters. Not Korean:
    /// it puts spaces between words, and its lines break there.</summary>
    public static bool BreaksAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x2FFF // radicals
            or >= 0x3000 and <= 0x303F // CJK punctuation
            or >= 0x3040 and <= 0x31FF // kana, bopomofo
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF // full-width forms
            or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Scripts written without spaces between words whose words only a dictionary finds (Thai, Lao,
    /// Khmer, Burmese): a line may break only between two words.</summary>
    public static bool NeedsDictionary(int cp) =>
        cp is >= 0x0E00 and <= 0x0EFF // Thai, Lao
            or >= 0x1000 and <= 0x109F // Myanmar
            or >= 0x1780 and <= 0x17FF // Khmer
            or >= 0x19E0 and <= 0x19FF
            or >= 0x1A20 and <= 0x1AAF // Tai Tham
            or >= 0xA9E0 and <= 0xA9FF
            or >= 0xAA60 and <= 0xAADF;

    /// <summary>Katakana letters with the long-vowel mark and the half-width forms.</summary>
    public static bool IsKatakana(int cp) => cp is >= 0x30A1 and <= 0x30FA or 0x30FC or >= 0xFF66 and <= 0xFF9F;

    public static bool IsHiragana(int cp) => cp is >= 0x3041 and <= 0x309F;

    public static bool IsKanji(int cp) => cp is >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF
        or 0x3005 or >= 0x20000 and <= 0x3FFFF;

    /// <summary>
    /// Japanese has no spaces, but its words do not break inside: a run of kanji (設定, 毎日), a katakana word, and
    /// the kana that follow a kanji (集める, スキンを) each stay whole. A line may break where a new word begins:
    /// before kanji or katakana that follow kana, or where kanji and katakana meet.
    /// </summary>
    private static bool JapaneseWordStart(int before, int cp)
    {
        bool kanji = IsKanji(cp), katakana = IsKatakana(cp);
        if (IsHiragana(before)) return kanji || katakana;
        if (IsKanji(before)) return katakana;
        if (IsKatakana(before)) return kanji;
        return true;
    }

    /// <summary>May a line break just before <paramref name="index"/>? The caller keeps clusters whole.
    /// <paramref name="japanese"/>: the text is Japanese, whose words stay whole.</summary>
    public static bool CanBreakBefore(string text, int index, int paragraphStart, bool japanese = false)
    {
        if (index <= paragraphStart) return false;
        var cp = CodepointAt(text, index, out _);
        var before = CodepointBefore(text, index);
        if (IsSpace(cp)) return false;
        if (IsSpace(before)) return true;
        if (cp >= 0 && cp <= 0xFFFF && NoBreakBefore.Contains((char)cp)) return false;
        if (before >= 0 && before <= 0xFFFF && NoBreakAfter.Contains((char)before)) return false;
        // A katakana word (レベル, スキン) is one word: Japanese breaks around it, not inside it.
        if (IsKatakana(cp) && IsKatakana(before)) return false;
        if (japanese && (IsKanji(cp) || IsKatakana(cp) || IsHiragana(cp)) && (IsKanji(before) || IsKatakana(before) || IsHiragana(before)))
            return JapaneseWordStart(before, cp);
        if (BreaksAnywhere(cp) || BreaksAnywhere(before)) return true;
        // After a hyphen or dash between words.
        return before is '-' or 0x2010 or 0x2013 or 0x2014 && cp >= 0 && Rune.IsLetter(new Rune(cp))
            && index >= paragraphStart + 2 && char.IsLetterOrDigit(text[index - 2]);
    }
}
