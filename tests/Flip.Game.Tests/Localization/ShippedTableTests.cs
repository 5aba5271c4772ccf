/*
 * Reads the localization file from the content folder once and checks its rows against rules for
 * languages, placeholders, leftovers and spelling. Most tests walk the keys and languages of the
 * shared Table, so a new row or column is covered without touching the tests. The broad checks
 * gather their problems in a list before asserting, so one run names them together. Exceptions to
 * the rules are held in SameAsEnglish and BrandKey.
 */
using System.Text.RegularExpressions;
using Flip.Game.Localization;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Localization;

/// <summary>Checks over the whole shipped table, so a text added later is held to the same rules.</summary>
public sealed partial class ShippedTableTests
{
    private static readonly LocalizationTable Table =
        LocalizationTable.Parse(File.ReadAllText(LocalizationManager.PathIn(ContentFolder.Path)), "Localization");

    // Where a language writes the same as English on purpose: the IQ abbreviation, and words German and Japanese
    // take over unchanged.
    private static readonly HashSet<(string Key, string Language)> SameAsEnglish =
    [
        ("Common.IQ", "Russian"), ("Common.IQ", "Turkish"), ("Common.IQ", "Indonesian"), ("Common.IQ", "Ukrainian"),
        ("Common.IQ", "Vietnamese"), ("Common.IQ", "Japanese"), ("Common.IQ", "Korean"), ("Common.IQ", "Uzbek"),
        ("Common.IQ", "German"), ("Common.OK", "German"), ("Common.OK", "Japanese"), ("Level.Label", "German"),
    ];

    [Fact]
    public void The_table_has_a_column_for_each_of_the_eighteen_languages_in_order()
    {
        // Sequence equality makes order count too: LanguageInfo.All, the Languages enum and the
        // CSV header have to change together when a language is added.
        Assert.Equal(LanguageInfo.All.Select(l => l.Name), Table.Languages);
        Assert.Equal(Enum.GetNames<Flip.Game.Sdk.MyLanguage.Languages>(), Table.Languages);
    }

    [Fact]
    public void Every_key_has_a_text_in_every_language()
    {
        // A cell holding only spaces counts as missing, the same as an empty one.
        var missing = (from key in Table.Keys
                       from language in Table.Languages
                       where !Table.TryGet(key, language, out var text) || string.IsNullOrWhiteSpace(text)
                       select $"{key} / {language}").ToList();
        Assert.True(missing.Count == 0, "no text: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_translation_has_the_English_text_s_placeholders_and_no_English_left_in_it()
    {
        var problems = new List<string>();
        foreach (var key in Table.Keys)
        {
            Table.TryGet(key, "English", out var english);
            // Placeholders are compared as sets, so a translation may reorder or repeat them:
            // "{1}: {0}" matches "{0} of {1}", but dropping {1} or adding {2} fails.
            var wanted = Placeholders(english);
            foreach (var language in Table.Languages.Where(l => l != "English"))
            {
                // Missing texts are left to the test above, so they aren't reported twice.
                if (!Table.TryGet(key, language, out var text)) continue;
                if (!wanted.SetEquals(Placeholders(text))) problems.Add($"{key} / {language}: placeholders differ from English");
                // Equality with English is a problem only if the text has two letters in a row;
                // something like "{0}/{1}" has nothing to translate and passes.
                if (text == english && Letters().IsMatch(text) && !SameAsEnglish.Contains((key, language)) && key != BrandKey)
                    problems.Add($"{key} / {language}: still the English text");
                if (text.Contains("TODO", StringComparison.OrdinalIgnoreCase) || text.Contains("???")) problems.Add($"{key} / {language}: a placeholder");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The game's name is its brand: the same word whatever the language, but for the Chinese title.</summary>
    private const string BrandKey = "Home.Title";

    [Fact]
    public void The_game_s_name_is_FLIP_in_every_language_but_Chinese()
    {
        foreach (var language in Table.Languages)
        {
            Assert.True(Table.TryGet(BrandKey, language, out var name));
            var expected = language switch { "ChineseSimplified" => "翻转方块", "ChineseTraditional" => "翻轉方塊", _ => "FLIP" };
            // Asserting through a message names the language that is wrong, which a plain
            // comparison inside the loop would not.
            Assert.True(expected == name, $"{language}: {name}");
        }
    }

    /// <summary>
    /// These pairs are fixed wording: editing one of them in the table means editing it here as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("Level.Label", "Level {0}", "关卡 {0}")]
    [InlineData("Tips.VideoNotReady", "Video not ready!", "视频未准备好！")]
    [InlineData("Tips.ShareCopied", "Copied to the clipboard: paste it to share!", "已复制分享链接")]
    [InlineData("Home.Title", "FLIP", "翻转方块")]
    [InlineData("Home.Subtitle", "roll the box home", "把方块滚回家")]
    public void Texts_the_game_gave_in_English_and_Chinese_keep_them(string key, string english, string chinese)
    {
        Assert.True(Table.TryGet(key, "English", out var en));
        Assert.True(Table.TryGet(key, "ChineseSimplified", out var zh));
        Assert.Equal(english, en);
        Assert.Equal(chinese, zh);
    }

    [Fact]
    public void Every_key_the_scene_list_names_is_in_the_table()
    {
        // Several entries may name the same key, so Distinct lists a missing one once.
        var missing = SceneTextKeys.Entries.Select(e => e.Key).Where(k => !Table.HasKey(k)).Distinct().ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Persian_texts_write_Persian_letters_and_digits_and_Uzbek_its_own_apostrophe()
    {
        foreach (var key in Table.Keys)
        {
            Table.TryGet(key, "Persian", out var fa);
            // Arabic yeh, kaf and digits look almost the same but are wrong in Persian.
            Assert.DoesNotMatch("[\u064A\u0643\u0660-\u0669]", fa);
            // Placeholders are removed first, because the 0 in {0} is an ASCII digit that must
            // stay in the text.
            Assert.DoesNotMatch("[0-9]", Regex.Replace(fa, @"\{\d+\}", ""));
            Table.TryGet(key, "Uzbek", out var uz);
            // Fails on o or g followed by a straight or curly quote or a backtick, as in o'; other
            // uses of those marks pass.
            Assert.DoesNotMatch("[oOgG]['‘’`]", uz);
        }
    }

    /// <summary>
    /// Keeps the braces in each match, so "Level {0}" gives the set with "{0}".
    /// </summary>
    private static HashSet<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).ToHashSet();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Two or more letters of any script in a row, so a lone letter doesn't make a text
    /// translatable.
    /// </summary>
    [GeneratedRegex(@"\p{L}{2,}")]
    private static partial Regex Letters();
}
