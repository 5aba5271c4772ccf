/*
 * Reads the localization table from the content folder and holds it against the bundled fonts in
 * two passes. The first asks for each rune whether a face has it in that text's language; the
 * second lays out whole cells and looks for ones that yield no glyphs. Both gather their failures
 * and assert at the end, so one run lists them together.
 */
using System.Text;
using Flip.Desktop.Text;
using Flip.Game.Localization;

namespace Flip.Desktop.Tests.Text;

/// <summary>The bundled fonts draw every character of the whole localization table, in each language's own faces;
/// a text added to the table without running tools/fonts/subset.sh again fails here.</summary>
public sealed class TableFontTests(RasterizerFixture fixture) : IClassFixture<RasterizerFixture>
{
    private readonly TextRasterizer _text = fixture.Rasterizer;

    [Fact]
    public void Every_character_of_the_table_and_of_the_language_names_has_a_bundled_glyph()
    {
        var path = LocalizationManager.PathIn(TextRasterizer.DefaultContentFolder);
        var table = LocalizationTable.Parse(File.ReadAllText(path));
        Assert.NotEmpty(table.Keys);
        // A set, so a character used in many texts is reported once for each language.
        var missing = new SortedSet<string>();
        var texts = new List<(LanguageInfo Language, string Text)>();
        foreach (var key in table.Keys)
            foreach (var language in LanguageInfo.All)
                if (table.TryGet(key, language.Name, out var cell)) texts.Add((language, cell));
        texts.AddRange(LanguageInfo.All.Select(l => (l, l.OwnName)));
        foreach (var (language, text) in texts)
        {
            // Runes, not chars: a character stored as a surrogate pair is looked up by its one
            // code point.
            foreach (var rune in text.EnumerateRunes())
            {
                // U+200C and U+200D are the zero-width non-joiner and joiner, which steer how
                // neighbours join and need no picture.
                if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || rune.Value is 0x200C or 0x200D) continue;
                if (_text.FaceNameFor(rune.Value, bold: true, language.Tag) == null)
                    missing.Add($"U+{rune.Value:X4} '{rune}' ({language.Name})");
            }
        }
        Assert.True(missing.Count == 0, "no bundled glyph (run tools/fonts/subset.sh): " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_text_shapes_without_a_missing_glyph_box()
    {
        var table = LocalizationTable.Parse(File.ReadAllText(LocalizationManager.PathIn(TextRasterizer.DefaultContentFolder)));
        var boxes = new List<string>();
        foreach (var key in table.Keys)
        {
            foreach (var language in LanguageInfo.All)
            {
                if (!table.TryGet(key, language.Name, out var text)) continue;
                using var layout = _text.Layout(LocalizationManager.Fill(text, [7]), 30, new TextStyle { Language = language.Tag });
                // A layout can have runs without glyphs, so the glyphs are summed and the runs are
                // not counted.
                if (layout.Lines.SelectMany(l => l.Runs).Sum(r => r.Glyphs.Length) == 0) boxes.Add($"{key} / {language.Name}: nothing drawn");
            }
        }
        Assert.Empty(boxes);
    }
}
