/*
 * Tests the rasteriser from text and style to finished image: colours, face choice, wrapping,
 * alignment, outline and shadow, bidirectional order and a missing font folder. Render gives the
 * pixels and their bounds, Measure the size alone, and Layout the lines, runs, glyphs and
 * clusters; several tests ask two of them about the same text and style and compare the answers.
 * Clusters are indexes into the source string, so a test can tell which character a glyph came
 * from. The rasteriser is shared through the class fixture, except in the last test, which builds
 * its own over a folder that does not exist.
 */
using Flip.Desktop.Text;
using Flip.Engine;

namespace Flip.Desktop.Tests.Text;

public sealed class TextRasterizerTests(RasterizerFixture fixture) : IClassFixture<RasterizerFixture>
{
    /// <summary>
    /// Three clearly different channel values, so that swapped colour channels would fail the
    /// checks.
    /// </summary>
    private static readonly TextColor Gold = new(250, 180, 20);
    private readonly TextRasterizer _text = fixture.Rasterizer;

    [Theory]
    [InlineData("Level 12")]
    [InlineData("第 12 关")]
    [InlineData("Уровень")]
    [InlineData("Cấp độ mười hai")]
    [InlineData("Επίπεδο")]
    [InlineData("關卡 設定")]
    [InlineData("المستوى ١٢")]
    [InlineData("שלב 12")]
    public void Text_in_every_bundled_script_draws_in_its_colour(string text)
    {
        var image = _text.Render(text, 32, new TextStyle { Color = Gold });

        Assert.True(image.Width > 0 && image.Height > 0);
        Assert.Equal(image.Width * image.Height * 4, image.Pixels.Length);
        var visible = Pixels.Visible(image).ToList();
        Assert.True(visible.Count > 50, $"only {visible.Count} pixels show");
        // Straight alpha: edge pixels fade out in alpha only, so every visible pixel keeps the fill colour
        // (give or take the rounding of dividing by a small alpha).
        Assert.All(visible.Where(p => p.A > 48), p =>
            Assert.True(Pixels.Near(p.R, Gold.R, 6) && Pixels.Near(p.G, Gold.G, 6) && Pixels.Near(p.B, Gold.B, 6), $"({p.R},{p.G},{p.B},{p.A}) at {p.X},{p.Y}"));
        Assert.All(visible.Where(p => p.A == 255), p => Assert.True(p.R == Gold.R && p.G == Gold.G && p.B == Gold.B));
        // Without a fully opaque pixel the exact comparison above would pass on nothing.
        Assert.Contains(visible, p => p.A == 255);
        Assert.False(image.InkBounds.IsEmpty);
        Assert.True(image.Baseline > 0 && image.Baseline < image.Height);
    }

    [Theory]
    [InlineData('L', true, "Noto Sans Bold")]
    [InlineData('L', false, "Noto Sans Regular")]
    [InlineData('Я', true, "Noto Sans Bold")]
    [InlineData('ệ', true, "Noto Sans Bold")]
    [InlineData('1', true, "Noto Sans Bold")]
    [InlineData('关', true, "Noto Sans CJK SC Bold")]
    [InlineData('关', false, "Noto Sans CJK SC Bold")]
    [InlineData('。', true, "Noto Sans CJK SC Bold")]
    [InlineData('們', true, "Noto Sans CJK SC Bold")]
    [InlineData('س', true, "Noto Sans Arabic Bold")]
    [InlineData('ש', true, "Noto Sans Hebrew Bold")]
    [InlineData('\uFFFF', true, null)]
    [InlineData('\uE000', true, null)]
    public void Each_character_comes_from_the_first_face_that_has_it(char c, bool bold, string? face)
    {
        // A null face means that no bundled font has the character, as for the noncharacter U+FFFF
        // and the private-use U+E000. 关 gets the bold Chinese face even when regular weight is
        // asked for.
        Assert.Equal(face, _text.FaceNameFor(c, bold));
    }

    [Fact]
    public void A_Chinese_character_is_a_real_full_width_glyph_and_a_missing_one_is_left_out()
    {
        const float size = 40;
        var guan = _text.Render("关", size, new TextStyle());
        using (var layout = _text.Layout("关", size, new TextStyle()))
        {
            var run = Assert.Single(Assert.Single(layout.Lines).Runs);
            Assert.Equal("Noto Sans CJK SC Bold", run.Face.Name);
            Assert.NotEqual(0, Assert.Single(run.Glyphs));
        }

        // Ideographs advance one em; the missing-glyph box of the Latin face is much narrower.
        Assert.InRange(guan.LayoutBounds.Width, size - 0.5f, size + 0.5f);
        Assert.True(guan.InkBounds.Width > size * 0.6 && guan.InkBounds.Height > size * 0.6);

        Assert.Same(TextImage.Empty, _text.Render("\uFFFF", size, new TextStyle()));
        // Equal widths show that the left-out characters take no room between A and B.
        Assert.Equal(_text.Render("AB", size, new TextStyle()).Width, _text.Render("A\uFFFF\uE000B", size, new TextStyle()).Width);
        Assert.Equal(_text.Render("AB", size, new TextStyle()).Width, _text.Render("A\uD800B", size, new TextStyle()).Width);
    }

    [Theory]
    [InlineData("", 24f)]
    [InlineData(null, 24f)]
    [InlineData("\n", 24f)]
    [InlineData("\u0001\u0002", 24f)]
    [InlineData("Level", 0f)]
    [InlineData("Level", -3f)]
    [InlineData("Level", float.NaN)]
    [InlineData("Level", float.PositiveInfinity)]
    public void Nothing_to_draw_gives_the_empty_image(string? text, float size)
    {
        var image = _text.Render(text!, size, new TextStyle());

        Assert.Same(TextImage.Empty, image);
        Assert.Equal(0, image.Width);
        Assert.Equal(0, image.Height);
        Assert.Empty(image.Pixels);
        Assert.Equal(default, _text.Measure(text!, size, new TextStyle()));
    }

    /// <summary>
    /// Covers spaced Latin and Cyrillic, Chinese without spaces, and one word too wide for its
    /// line; the number is the width to wrap to.
    /// </summary>
    public static TheoryData<string, float> LongTexts => new()
    {
        { "Roll the block across the board and drop it into the square hole to finish the level before you run out of moves.", 180 },
        { "把方块滚过棋盘，让它落进方形的洞里，在步数用完之前完成这一关。再试一次吧！", 150 },
        { "Pneumonoultramicroscopicsilicovolcanoconiosis is long", 120 },
        { "Слово за словом, строка за строкой: текст переносится по ширине.", 160 },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void Long_text_wraps_within_the_width_at_allowed_breaks(string text, float maxWidth)
    {
        var style = new TextStyle { MaxWidth = maxWidth };
        var image = _text.Render(text, 24, style);
        using var layout = _text.Layout(text, 24, style);

        Assert.True(image.LineCount >= 3, $"{image.LineCount} lines");
        Assert.Equal(layout.Lines.Count, image.LineCount);
        Assert.True(image.LayoutBounds.Width <= maxWidth, $"{image.LayoutBounds.Width} > {maxWidth}");
        Assert.True(image.Width <= maxWidth + 4, $"image {image.Width} wide");
        var unwrapped = _text.Render(text, 24, new TextStyle());
        Assert.Equal(1, unwrapped.LineCount);
        // More than twice the limit, so the wrapped form needs at least three lines.
        Assert.True(unwrapped.Width > maxWidth * 2);

        var words = text.Split(' ').Where(w => w.Length > 0).ToArray();
        foreach (var line in layout.Lines.Skip(1))
        {
            // The smallest cluster is the line's first character in source order. The first line
            // is skipped, so first - 1 below is a valid index.
            var first = line.Runs[0].Clusters.Min();
            var next = text[first];
            // Never start a line with closing punctuation; in spaced scripts break only between words,
            // unless a single word is wider than the line.
            Assert.DoesNotContain(next, "，。！？、,.!?");
            var previous = text[first - 1];
            // Each word is measured unwrapped at the same size. The long word at the start of the
            // third text is wider than 120, so breaks inside a word are accepted for that text.
            var wordTooLong = words.Any(w => _text.Render(w, 24, new TextStyle()).LayoutBounds.Width > maxWidth);
            Assert.True(previous == ' ' || CharClass.BreaksAnywhere(next) || CharClass.BreaksAnywhere(previous) || wordTooLong,
                $"line starts inside a word at {first}: ...{text[Math.Max(0, first - 5)..first]}|{text[first..]}");
        }
    }

    [Theory]
    [InlineData("Empezar desde el nivel 1")]
    [InlineData("Màn thưởng: hãy nhặt các ngôi sao!")]
    [InlineData("Бонусный уровень: собери звёзды!")]
    public void A_wrapped_text_comes_out_in_even_lines_with_no_word_or_number_alone(string text)
    {
        // Just too narrow for one line: greedy wrapping leaves the last word alone on the second.
        float full = _text.Render(text, 28, new TextStyle()).LayoutBounds.Width;
        // A full width of 300 gives a limit of 276: the whole text does not fit, yet two lines
        // have plenty of room.
        var style = new TextStyle { MaxWidth = MathF.Ceiling(full * 0.92f), KeepWords = true };
        using var layout = _text.Layout(text, 28, style);

        Assert.Equal(2, layout.Lines.Count);
        float shorter = MathF.Min(layout.Lines[0].Width, layout.Lines[1].Width), longer = MathF.Max(layout.Lines[0].Width, layout.Lines[1].Width);
        // Lines of 250 and 45 would fail, lines of 160 and 135 pass.
        Assert.True(shorter > longer * 0.5f, $"lines of {layout.Lines[0].Width} and {layout.Lines[1].Width}");
        Assert.True(layout.Width <= style.MaxWidth + 0.5f);
        // The image drawn is the same balanced layout.
        Assert.Equal(2, _text.Render(text, 28, style).LineCount);
    }

    [Theory]
    [InlineData("レベル 12 をクリア", "レベル")]
    [InlineData("新しいスキンをゲット！", "スキン")]
    public void Japanese_breaks_around_a_katakana_word_never_inside_it(string text, string word)
    {
        int start = text.IndexOf(word, StringComparison.Ordinal);
        // Starts one past the word's first character, since a break before the word is allowed;
        // スキン begins at 3, so 4 and 5 are checked.
        for (int i = start + 1; i < start + word.Length; i++) Assert.False(CharClass.CanBreakBefore(text, i, 0), $"a break inside {word} at {i}");
        // Between kanji, kana of other kinds and the word it still breaks, as Japanese does.
        Assert.Contains(Enumerable.Range(1, text.Length - 1), i => CharClass.CanBreakBefore(text, i, 0));
    }

    [Fact]
    public void Lines_stack_and_line_up_as_asked()
    {
        var single = _text.Render("Wide line", 30, new TextStyle());
        var three = _text.Render("Wide line\nab\nWide line", 30, new TextStyle());
        Assert.Equal(3, three.LineCount);
        Assert.InRange(three.LayoutBounds.Height, single.LayoutBounds.Height * 3 - 1, single.LayoutBounds.Height * 3 + 1);
        // \r\n must count as one break and a lone \r as one too; a break counted twice would add
        // an empty line and its height.
        Assert.Equal(three.Height, _text.Render("Wide line\r\nab\rWide line", 30, new TextStyle()).Height);

        // The number is the share of the free width that stands left of the shorter line: with 100
        // free, its X is 0, 50 or 100.
        foreach (var (alignment, expected) in new[] { (TextAlignment.Left, 0f), (TextAlignment.Center, 0.5f), (TextAlignment.Right, 1f) })
        {
            using var layout = _text.Layout("Wide line\nab", 30, new TextStyle { Alignment = alignment });
            var slack = layout.Width - layout.Lines[1].Width;
            Assert.True(slack > 30);
            // No MaxWidth is set, so the box is as wide as its widest line, which starts at 0
            // however the text is aligned.
            Assert.Equal(0f, layout.Lines[0].X);
            Assert.Equal(slack * expected, layout.Lines[1].X, 0.01f);
        }
    }

    [Fact]
    public void Outline_and_shadow_grow_the_image_and_draw_in_their_colours()
    {
        var plainStyle = new TextStyle();
        var outlined = plainStyle with { OutlineWidth = 3, OutlineColor = new TextColor(20, 30, 90) };
        var shadowed = plainStyle with { ShadowColor = new TextColor(0, 0, 0, 160), ShadowOffsetX = 4, ShadowOffsetY = 6, ShadowBlur = 2 };

        var plain = _text.Render("Level 12", 48, plainStyle);
        var withOutline = _text.Render("Level 12", 48, outlined);
        var withShadow = _text.Render("Level 12", 48, shadowed);

        // The outline reaches out on every side of the glyphs; the image holds all of it.
        Assert.True(withOutline.InkBounds.Width >= plain.InkBounds.Width + 5 && withOutline.InkBounds.Height >= plain.InkBounds.Height + 5,
            $"ink {plain.InkBounds} -> {withOutline.InkBounds}");
        Assert.True(withOutline.Width > plain.Width);
        Assert.True(withOutline.InkBounds.Left > 0 && withOutline.InkBounds.Right < withOutline.Width
            && withOutline.InkBounds.Top > 0 && withOutline.InkBounds.Bottom < withOutline.Height, $"{withOutline.InkBounds} in {withOutline.Width}x{withOutline.Height}");
        Assert.Contains(Pixels.Visible(withOutline), p => p.A == 255 && Pixels.Near(p.R, 20) && Pixels.Near(p.G, 30) && Pixels.Near(p.B, 90));
        // White is the fill when a style sets no colour, and the outline must leave it visible
        // inside the letters.
        Assert.Contains(Pixels.Visible(withOutline), p => p.A == 255 && p.R == 255 && p.G == 255 && p.B == 255);

        // The shadow sits below and right of the glyphs: measured from the text's own box, the ink
        // reaches further there than the text alone, and no further up or left.
        Assert.True(withShadow.InkBounds.Right - withShadow.LayoutBounds.Left > plain.InkBounds.Right - plain.LayoutBounds.Left + 4);
        // Measured from the baseline, because the shadow also changes the image's margins. The
        // offset of 6 must be exceeded, as the blur spreads the shadow further.
        Assert.True(withShadow.InkBounds.Bottom - withShadow.Baseline > plain.InkBounds.Bottom - plain.Baseline + 6);
        Assert.Equal(plain.InkBounds.Top - plain.Baseline, withShadow.InkBounds.Top - withShadow.Baseline, 1.0);
        Assert.True(withShadow.Width > plain.Width);
        // The shadow colour has alpha 160 and blur thins it further, so the test asks for dark
        // pixels above 60 and not for an exact value.
        Assert.Contains(Pixels.Visible(withShadow), p => p.R < 10 && p.G < 10 && p.B < 10 && p.A > 60);
    }

    /// <summary>
    /// Outline, shadow, blur, wrapping and line breaks each change the size in their own way. The
    /// last case is three spaces, which have width though they leave no ink.
    /// </summary>
    public static TheoryData<string, TextStyle> MeasureCases => new()
    {
        { "Level 12", new TextStyle() },
        { "第 12 关", new TextStyle { OutlineWidth = 2.5f } },
        { "Best: 12\nMoves: 34", new TextStyle { ShadowColor = TextColor.Black, ShadowOffsetY = 3, ShadowBlur = 1.5f } },
        { "Roll the block into the hole to pass the level.", new TextStyle { MaxWidth = 150, Alignment = TextAlignment.Center } },
        { "   ", new TextStyle() },
    };

    [Theory]
    [MemberData(nameof(MeasureCases))]
    public void Measure_gives_the_size_render_makes(string text, TextStyle style)
    {
        var image = _text.Render(text, 28, style);

        Assert.Equal(new TextSize(image.Width, image.Height), _text.Measure(text, 28, style));
        Assert.True(image.Width > 0);
    }

    /// <summary>
    /// The second string is what the eye meets from left to right. In the last case the first
    /// letter is Hebrew, so the line runs from the right: that word stands rightmost, then 3 and
    /// its colon, and abc, itself unreversed, leftmost.
    /// </summary>
    [Theory]
    [InlineData("אב", "בא")]
    [InlineData("ab אב cd", "ab בא cd")]
    [InlineData("Level 12 שלב", "Level 12 בלש")]
    [InlineData("שלב 12", "12 בלש")]
    [InlineData("מחיר 1,000 ש", "ש 1,000 ריחמ")]
    [InlineData("שלב 3: abc", "abc :3 בלש")]
    public void Right_to_left_text_reads_from_the_right(string text, string seen)
    {
        using var layout = _text.Layout(text, 30, new TextStyle());

        var placed = layout.Lines.Single().Runs
            .SelectMany(r => r.Clusters.Select((c, g) => (Char: text[c], r.Positions[g].X)))
            .OrderBy(p => p.X)
            .Select(p => p.Char);
        Assert.Equal(seen, new string(placed.ToArray()));
    }

    [Fact]
    public void Arabic_letters_join_and_its_numbers_stay_whole()
    {
        // A letter inside a word is not drawn with its stand-alone form.
        using var word = _text.Layout("سلام", 30, new TextStyle());
        using var alone = _text.Layout("س", 30, new TextStyle());
        var run = word.Lines[0].Runs.Single();
        Assert.NotEqual(alone.Lines[0].Runs.Single().Glyphs.Single(), run.Glyphs[Array.IndexOf(run.Clusters, 0)]);
        // Indexes 0 and 3 are the outer letters of the word. The middle two may share one glyph,
        // and then one of their indexes has no cluster.
        Assert.True(XOf(run, 0) > XOf(run, 3), "the first letter should be on the right");

        // Right-to-left text: the number comes after the word, so it is on its left, its digits in reading order.
        const string level = "المستوى ١٢";
        using var layout = _text.Layout(level, 30, new TextStyle());
        var glyphs = layout.Lines[0].Runs.SelectMany(r => r.Clusters.Select((c, g) => (Index: c, r.Positions[g].X))).ToList();
        // The word takes 0 to 6, the space 7 and the digits 8 and 9.
        var digits = glyphs.Where(g => g.Index >= 8).ToList();
        Assert.True(digits.Max(g => g.X) < glyphs.Where(g => g.Index < 7).Min(g => g.X));
        Assert.True(digits.Single(g => g.Index == 8).X < digits.Single(g => g.Index == 9).X);
    }

    [Fact]
    public void A_content_folder_without_fonts_is_logged_and_does_not_crash()
    {
        var missing = Path.Combine(Path.GetTempPath(), "flip-no-fonts-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        void Listen(string line)
        {
            lock (lines) lines.Add(line);
        }

        // Subscribed before the rasteriser is built, so that lines written by its constructor are
        // caught too.
        Log.Written += Listen;
        try
        {
            using var text = new TextRasterizer(missing, useSystemFonts: false);
            text.Render("Level 12 第 12 关", 24, new TextStyle());
            text.Measure("Level 12", 24, new TextStyle());
        }
        finally
        {
            // The event is static and outlives the test; a listener left on it would go on
            // collecting lines from other tests.
            Log.Written -= Listen;
        }

        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains(missing) && l.Contains("NotoSans-Bold.ttf") && l.Contains("missing"));
            Assert.Contains(lines, l => l.Contains("NotoSansCJKsc-Bold.otf"));
        }
    }

    /// <summary>
    /// Clusters and Positions run in parallel, one entry a glyph. A cluster the run does not have
    /// gives index -1 and the lookup throws; when several glyphs share one, the first in the run is
    /// used.
    /// </summary>
    private static float XOf(LayoutRun run, int cluster) => run.Positions[Array.IndexOf(run.Clusters, cluster)].X;
}
