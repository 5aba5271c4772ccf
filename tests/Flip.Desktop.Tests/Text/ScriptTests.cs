/*
 * Checks how the rasteriser orders, wraps and shapes text in many scripts, working on layouts and
 * not on pixels. A test lays a text out, then reads its runs: clusters are indexes into the source
 * string, sorting by X gives the visual order, and the smallest cluster of a line is the character
 * the line starts with. The rasteriser comes from the class fixture and is shared by the tests,
 * while each layout is disposed by the test that made it. The Thai test also needs the system ICU.
 */
using Flip.Desktop.Text;

namespace Flip.Desktop.Tests.Text;

/// <summary>The scripts of the eighteen languages: right-to-left order, Thai words, Hangul, stacked marks, and
/// texts shrunk to their boxes.</summary>
public sealed class ScriptTests(RasterizerFixture fixture) : IClassFixture<RasterizerFixture>
{
    /// <summary>
    /// Owned by the fixture, which disposes it after the last test of the class; a test must not
    /// dispose it.
    /// </summary>
    private readonly TextRasterizer _text = fixture.Rasterizer;

    /// <summary>Each character's cluster in visual order, left to right.</summary>
    private static List<(int Index, float X)> Placed(TextLayout layout) =>
        layout.Lines.SelectMany(l => l.Runs).SelectMany(r => r.Clusters.Select((c, g) => (c, r.Positions[g].X))).OrderBy(p => p.X).ToList();

    [Theory]
    [InlineData("اقلب", "ar")]
    [InlineData("وارونه", "fa")]
    public void A_right_to_left_title_starts_at_the_right_end(string title, string language)
    {
        using var layout = _text.Layout(title, 150, new TextStyle { Language = language });
        var placed = Placed(layout);
        // The last entry is the rightmost glyph, so it must be character 0; for the four letters
        // of the Arabic title the leftmost must be index 3.
        Assert.Equal(0, placed[^1].Index);
        Assert.Equal(title.Length - 1, placed[0].Index);
    }

    [Theory]
    [InlineData("مرحلهٔ ۱۲", "fa", "۱۲")]
    [InlineData("المستوى 12", "ar", "12")]
    public void A_number_in_right_to_left_text_stands_on_its_left_with_its_digits_in_reading_order(string text, string language, string number)
    {
        using var layout = _text.Layout(text, 30, new TextStyle { Language = language });
        var placed = Placed(layout);
        int first = text.IndexOf(number, StringComparison.Ordinal);
        var digits = placed.Where(p => p.Index >= first).ToList();
        // The space at first - 1 is left out of the word's side. In the Arabic case the word is 0
        // to 6, the space 7 and the digits 8 and 9.
        Assert.True(digits.Max(p => p.X) < placed.Where(p => p.Index < first - 1).Min(p => p.X), "the number should be left of the word");
        // The digits are still sorted by X, so this order shows that the number itself runs left
        // to right.
        Assert.Equal([first, first + 1], digits.Select(p => p.Index));
    }

    [Fact]
    public void Latin_inside_Persian_reads_left_to_right_at_the_far_end()
    {
        const string text = "حمایت‌شده · AdMob";
        using var layout = _text.Layout(text, 30, new TextStyle { Language = "fa" });
        var placed = Placed(layout);
        int a = text.IndexOf('A');
        Assert.Equal(Enumerable.Range(a, 5), placed.Take(5).Select(p => p.Index));
        Assert.Equal(0, placed[^1].Index);
    }

    [Fact]
    public void Thai_wraps_between_words_only()
    {
        // "Swipe right to roll the box": ปัด ไป ทาง ขวา เพื่อ กลิ้ง กล่อง, without spaces.
        const string text = "ปัดไปทางขวาเพื่อกลิ้งกล่อง";
        string[] words = ["ปัด", "ไป", "ทาง", "ขวา", "เพื่อ", "กลิ้ง", "กล่อง"];
        var ends = new HashSet<int>();
        int at = 0;
        // Running totals of the word lengths give the allowed line starts: 3, 5, 8, 11, 16, 21 and
        // 26, the last being the end of the text.
        foreach (var w in words) ends.Add(at += w.Length);
        // Checked first, so that a machine without ICU fails with this reason and not with a
        // puzzling break position.
        Assert.True(IcuLineBreaks.Available, "the system ICU was not found");

        foreach (var width in new[] { 90f, 140f, 200f })
        {
            using var layout = _text.Layout(text, 30, new TextStyle { MaxWidth = width, KeepWords = true, Language = "th" });
            Assert.True(layout.Lines.Count > 1, $"no wrap at {width}");
            foreach (var line in layout.Lines.Skip(1))
            {
                int start = line.Runs.SelectMany(r => r.Clusters).Min();
                Assert.Contains(start, ends);
            }
        }
    }

    /// <summary>Japanese breaks between words only: never inside a kanji run (設定), a katakana word (スキン), or
    /// between a kanji and the kana that follow it (集める).</summary>
    [Theory]
    [InlineData("新しい|スキンを|解除しよう")]
    [InlineData("毎日の|タスク|設定")]
    [InlineData("星を|集めて|レベルを|クリア")]
    public void Japanese_wraps_between_words_only(string words)
    {
        var text = words.Replace("|", "");
        var starts = new HashSet<int>();
        int at = 0;
        foreach (var w in words.Split('|')) starts.Add(at += w.Length);
        // The check on line starts passes emptily when a text fits on one line, so at least one
        // width must have wrapped.
        bool wrapped = false;
        foreach (var width in new[] { 60f, 100f, 140f, 180f })
        {
            using var layout = _text.Layout(text, 30, new TextStyle { MaxWidth = width, KeepWords = true, Language = "ja" });
            wrapped |= layout.Lines.Count > 1;
            foreach (var line in layout.Lines.Skip(1))
                Assert.Contains(line.Runs.SelectMany(r => r.Clusters).Min(), starts);
        }
        Assert.True(wrapped, "never wrapped");
    }

    [Fact]
    public void Korean_wraps_at_spaces_not_inside_a_word()
    {
        const string text = "오른쪽으로 밀어 블록을 굴리세요";
        using var layout = _text.Layout(text, 32, new TextStyle { MaxWidth = 330, KeepWords = true, Language = "ko" });
        Assert.True(layout.Lines.Count > 1);
        // The space stays with the line before, so the character just ahead of a line's first one
        // must be it.
        foreach (var line in layout.Lines.Skip(1))
            Assert.Equal(' ', text[line.Runs.SelectMany(r => r.Clusters).Min() - 1]);
    }

    [Theory]
    [InlineData("LẬT HỘP")]
    [InlineData("Tiếng Việt: Đã nhận thưởng!")]
    [InlineData("Oʻzbekcha: Sovgʻani ochish")]
    [InlineData("Türkçe: İyi, ığdır, şşş")]
    public void Stacked_marks_and_Turkic_letters_draw_with_real_glyphs(string text)
    {
        using var layout = _text.Layout(text, 40, new TextStyle());
        int letters = text.Count(c => !char.IsWhiteSpace(c));
        var glyphs = layout.Lines.SelectMany(l => l.Runs).SelectMany(r => r.Glyphs).ToList();
        // Glyph 0 is the missing-glyph box of a font.
        Assert.DoesNotContain((ushort)0, glyphs);
        Assert.True(glyphs.Count >= letters, $"{glyphs.Count} glyphs for {letters} letters");
        Assert.All(layout.Lines.SelectMany(l => l.Runs), r => Assert.Equal("Noto Sans Bold", r.Face.Name));
    }

    [Fact]
    public void Japanese_kanji_take_the_Japanese_face_and_Chinese_the_Chinese_one()
    {
        Assert.Equal("Noto Sans CJK JP Bold", _text.FaceNameFor('直', bold: true, "ja"));
        Assert.Equal("Noto Sans CJK SC Bold", _text.FaceNameFor('直', bold: true, "zh-Hans"));
        // 直 is one code point for Chinese and Japanese, so the language decides the face; without
        // one the Simplified Chinese face is used.
        Assert.Equal("Noto Sans CJK SC Bold", _text.FaceNameFor('直', bold: true));
        Assert.Equal("Noto Sans CJK KR Bold", _text.FaceNameFor('한', bold: true, "ko"));
        Assert.Equal("Noto Sans Thai Bold", _text.FaceNameFor('ก', bold: true));
    }

    [Fact]
    public void A_text_too_big_for_its_box_is_shrunk_until_it_fits_with_no_word_broken()
    {
        var style = new TextStyle { MaxWidth = 200 };
        Assert.Equal(30f, _text.FitSize("Play", 30, style, 60, TextPlacement.Middle));

        // One long word: only a smaller size keeps it whole on one line.
        float size = _text.FitSize("Datenschutzerklärung", 38, style, 84, TextPlacement.Middle);
        Assert.InRange(size, 10, 37.75f);
        // KeepWords forbids a break inside the word, so the single line and the width together
        // show that the size alone made it fit.
        using (var fitted = _text.Layout("Datenschutzerklärung", size, style with { KeepWords = true }))
        {
            Assert.Single(fitted.Lines);
            Assert.True(fitted.Width <= 200.5f);
        }

        // Many words: wrapped onto lines, and shrunk until the lines fit the height too.
        const string many = "Politique de confidentialité et conditions d'utilisation";
        float smaller = _text.FitSize(many, 38, style, 84, TextPlacement.Middle);
        using var layout = _text.Layout(many, smaller, style with { KeepWords = true });
        // Middle placement centres the lines: a layout 60 high in the box of 84 starts at 12. The
        // ink is measured from that top.
        float top = (84 - layout.Height) / 2;
        Assert.True(top + layout.Ink.Top >= -0.5f && top + layout.Ink.Bottom <= 84.5f, "the lines should lie inside the box");
        Assert.True(layout.Width <= 200.5f);
        Assert.True(smaller < 38);
    }
}
