/*
 * Drives the language panel and the translated texts through a headless game scene, pressing
 * buttons by name as a player would. The chosen language, the system language source and the
 * game-wide language are static, so the tests put them back afterwards and run in one shared
 * collection. A second group of tests works on bare objects instead of a scene: sets of objects
 * shown by language, and a label numbered by its place in a list.
 */
using Flip.Engine;
using Flip.Game.Localization;
using Flip.Game.Sdk;
using Flip.Game.State;
using Flip.Game.Tests.Board;
using Flip.Game.Tests.State;
using Languages = Flip.Game.Sdk.MyLanguage.Languages;

namespace Flip.Game.Tests.Localization;

/// <summary>
/// Test classes in one collection do not run at the same time, which matters because these tests
/// change static language state.
/// </summary>
[Collection(StorageCollection.Name)]
public sealed class LanguagePanelTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the source that was in
    /// place before the test swapped in its own.
    /// </summary>
    private readonly ISystemLanguageSource _system = Device.Language;

    public LanguagePanelTests() => Device.Language = new FixedLanguageSource(SystemLanguage.English);

    /// <summary>
    /// The test framework makes a new instance for each test and disposes it afterwards, so this
    /// runs even when a test fails and the next one starts from English.
    /// </summary>
    public void Dispose()
    {
        Device.Language = _system;
        LanguageChoice.Override = null;
        LocalizationManager.CurrentLanguage = "English";
    }

    /// <summary>
    /// The language button sits behind the settings button, so the order of the clicks matters.
    /// Each click must succeed, which makes a hidden button fail here and not later.
    /// </summary>
    private static LanguageSetting OpenPanel(PlayingScene scene)
    {
        Assert.True(scene.Host.Click("settingBtn"));
        Assert.True(scene.Host.Click("languageBtn"));
        var panel = scene.Host.World.Find("LanguageUI")!;
        Assert.True(panel.activeInHierarchy);
        return panel.GetComponent<LanguageSetting>()!;
    }

    /// <summary>
    /// Collects every button painted in the selected colour, in enum order, so a leftover highlight
    /// shows as a second name and a missing one as an empty list.
    /// </summary>
    private static List<string> Highlighted(LanguageSetting panel) =>
        Enum.GetValues<Languages>()
            .Where(l => panel.ButtonOf(l)!.gameObject.GetComponent<Image>()!.color == panel.selectedColor)
            .Select(l => l.ToString()).ToList();

    [Fact]
    public void Each_button_shows_its_language_s_own_name_in_its_own_script()
    {
        using var scene = new PlayingScene(level: 1, play: false);
        var panel = OpenPanel(scene);
        // The names must stand in the order of the enum, since the shown texts are gathered by
        // walking its values.
        string[] expected = ["English", "Русский", "Español", "Türkçe", "العربية", "Français", "Bahasa Indonesia", "Українська",
            "Tiếng Việt", "ไทย", "Português", "日本語", "한국어", "简体中文", "繁體中文", "فارسی", "Oʻzbekcha", "Deutsch"];
        var shown = Enum.GetValues<Languages>().Select(l => panel.ButtonOf(l)!.gameObject.GetComponentInChildren<Text>()!.text);
        Assert.Equal(expected, shown);
        Assert.Equal("ja", panel.japaneseBtn!.gameObject.GetComponentInChildren<Text>()!.language);
    }

    [Fact]
    public void Uzbek_after_German_highlights_only_Uzbek_and_the_reopened_panel_shows_the_choice()
    {
        using var scene = new PlayingScene(level: 1, play: false);
        var panel = OpenPanel(scene);
        Assert.Equal(["English"], Highlighted(panel));

        Assert.True(scene.Host.Click("germanBtn"));
        Assert.Equal(["German"], Highlighted(panel));
        Assert.True(scene.Host.Click("uzbekBtn"));
        Assert.Equal(["Uzbek"], Highlighted(panel));
        // The choice is held in two places, the SDK's language object and the localization
        // manager, and both have to follow the click.
        Assert.Equal(Languages.Uzbek, Vorel.Instance!.myLanguage.curLanguage);
        Assert.Equal("Uzbek", LocalizationManager.CurrentLanguage);

        Assert.True(scene.Host.Click("closeLanguageBtn"));
        Assert.False(panel.gameObject.activeInHierarchy);
        // Painted wrong while closed, the panel puts it right when it shows again.
        panel.englishBtn!.gameObject.GetComponent<Image>()!.color = panel.selectedColor;
        // Closing the language panel leaves its button within reach, so the settings button is not
        // pressed again.
        Assert.True(scene.Host.Click("languageBtn"));
        Assert.Equal(["Uzbek"], Highlighted(panel));
    }

    [Fact]
    public void A_language_outside_the_table_highlights_nothing()
    {
        using var scene = new PlayingScene(level: 1, play: false);
        // A cast accepts numbers the enum does not define. The value is set before the panel
        // opens, because that is when the panel paints its buttons.
        Vorel.Instance!.myLanguage.curLanguage = (Languages)42;
        var panel = OpenPanel(scene);
        Assert.Empty(Highlighted(panel));
    }

    [Fact]
    public void Keyed_texts_change_at_once_shown_or_not_and_a_panel_made_later_speaks_the_language()
    {
        using var scene = new PlayingScene(level: 3, play: false);
        // These texts sit on objects that may be hidden at this point, which a plain Find might
        // not return, so the lookup includes inactive ones.
        var title = scene.Host.World.FindIncludingInactive("SettingTitle")!.GetComponent<Text>()!;
        var replay = scene.Host.World.FindIncludingInactive("ReplayBtnText")!.GetComponent<Text>()!;
        // The home screen shows the level's number over the board; the level's own label is hidden until Play.
        var level = scene.Host.World.FindIncludingInactive("HomeLevelText")!.GetComponent<Text>()!;
        Assert.Equal("Settings", title.text);
        Assert.Equal("Level 3", level.text);
        OpenPanel(scene);

        Assert.True(scene.Host.Click("thailandBtn"));
        Assert.Equal("การตั้งค่า", title.text);
        Assert.Equal("th", title.language);
        Assert.Equal("ด่าน 3", level.text);
        // The replay text was hidden while the language changed; showing its card afterwards must
        // reveal Thai without another language click.
        Assert.False(replay.gameObject.activeInHierarchy);
        scene.Game.ChallengeLossUI!.SetActive(true);
        Assert.Equal("เล่นอีกครั้ง", replay.text);
        // A card over the language panel hides it; it goes again so the panel takes the next press.
        scene.Game.ChallengeLossUI.SetActive(false);

        Assert.True(scene.Host.Click("persianBtn"));
        Assert.Equal("مرحلهٔ ۳", level.text);
        // With the home screen hidden the level's own label is read, which must be in Persian with
        // Persian digits too.
        scene.Game.homeUI!.SetActive(false);
        Assert.Equal("مرحلهٔ ۳", scene.Game.LevelCount!.text);
        Vorel.Instance!.myTips.ShowVideoNotReadyTips();
        var notice = scene.Host.World.Find(TipsPanels.VideoNotReady)!;
        Assert.Equal("ویدیو آماده نیست", notice.transform.FindDeep("TitleText")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("باشه", notice.transform.FindDeep("CloseBtnText")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_reset_keeps_the_chosen_language_and_the_command_line_one_wins_over_the_system()
    {
        // Korean as the system language tells the three sources apart: Korean shows at first,
        // French after the player's choice, and Japanese when a language is passed in.
        Device.Language = new FixedLanguageSource(SystemLanguage.Korean);
        // The block disposes the first scene before the second is made, since both use the same
        // static instances.
        using (var scene = new PlayingScene(level: 2, play: false))
        {
            Assert.Equal("레벨 2", scene.Game.LevelCount!.text);
            OpenPanel(scene);
            Assert.True(scene.Host.Click("frenchBtn"));
            Assert.True(scene.Host.Click("closeLanguageBtn"));
            Assert.True(scene.Host.Click("resetLevelBtn"));
            Assert.True(scene.Host.Click("ConfirmResetBtn"));
            scene.Host.Step(3);
            // Read through the static instance after the steps, so the check looks at the game as
            // it is after the reset. Level 1 shows that the reset took place, French that the
            // choice outlived it.
            Assert.Equal("Niveau 1", Flip.Game.Game.instance!.LevelCount!.text);
        }

        // The system language is still Korean here, and a tag with a region, ja-JP, has to resolve
        // to plain Japanese.
        using var forced = new PlayingScene(level: 2, play: false, language: "ja-JP");
        Assert.Equal("レベル 2", forced.Game.LevelCount!.text);
        Assert.Equal(Languages.Japanese, Vorel.Instance!.myLanguage.curLanguage);
    }

    [Theory]
    [InlineData("Flip")]
    [InlineData("Gold")]
    public void Every_text_of_the_scene_with_words_in_it_carries_a_key(string sceneName)
    {
        using var scene = new PlayingScene(level: 12, play: false, prefs: [new("specialLevelIsReward", "0")], scene: sceneName);
        var texts = new List<Text>();
        foreach (var root in new[] { "Canvas", "Vorel" })
            scene.Host.World.FindIncludingInactive(root)!.GetComponentsInChildren(texts, includeInactive: true);
        // Numbers, the language buttons (each in its own language) and the icon-like glyphs carry none; the level
        // editor is a designer's tool and speaks English.
        var designer = new[] { "EditorUI", "EditorConfirmUI" }.Select(n => scene.Host.World.FindIncludingInactive(n)).ToList();
        // Walks up the parents and counts the object itself as being under the root.
        static bool Under(Transform t, Transform root) { for (var p = t; p != null; p = p.parent) if (p == root) return true; return false; }
        texts.RemoveAll(t => designer.Any(d => d != null && Under(t.transform, d.transform)));
        // Two letters in a row, in any script, count as words, so a bare number or a single letter
        // passes. A text with its own language tag, as on the language buttons, needs no key.
        var unkeyed = texts
            .Where(t => System.Text.RegularExpressions.Regex.IsMatch(t.text, @"\p{L}{2,}"))
            .Where(t => t.gameObject.GetComponent<LocalizedText>() == null)
            .Where(t => t.language == null)
            .Select(t => $"{t.gameObject.name} \"{t.text}\"").ToList();
        // Lists every offending text in one message instead of stopping at the first.
        Assert.True(unkeyed.Count == 0, string.Join("\n", unkeyed));
    }
}

[Collection(StorageCollection.Name)]
public sealed class LocalizedObjectTests
{
    /// <summary>
    /// Default leaves both sets shown; a named language shows its own set and hides the other.
    /// </summary>
    [Theory]
    [InlineData(GameData.Language.Default, true, true)]
    [InlineData(GameData.Language.ChineseSimplified, false, true)]
    [InlineData(GameData.Language.English, true, false)]
    public void The_object_sets_follow_the_game_wide_language(GameData.Language language, bool englishShown, bool chineseShown)
    {
        // The language is static, so it is kept here and put back in the finally block even when
        // an assertion fails.
        var before = GameData.language;
        GameData.language = language;
        try
        {
            using var host = new HeadlessHost();
            var en = new GameObject("en");
            var cn = new GameObject("cn");
            var sets = new GameObject("sets").AddComponent<Flip.Game.Localization.Language>();
            sets.English.Add(en);
            // An empty entry in the list must be passed over without stopping the rest from being
            // switched.
            sets.English.Add(null);
            sets.ChineseSimplified.Add(cn);
            // The objects are checked only after one step of the host, which gives the component
            // its turn to switch them.
            host.Step();
            Assert.Equal(englishShown, en.activeSelf);
            Assert.Equal(chineseShown, cn.activeSelf);
        }
        finally { GameData.language = before; }
    }

    /// <summary>
    /// The number comes from the place of the label's parent among its siblings, counted from 1:
    /// index 2 reads NO.3. The label is therefore put under the entry and not directly under the
    /// list.
    /// </summary>
    [Fact]
    public void An_entry_whose_parent_is_the_third_child_reads_NO_3()
    {
        using var host = new HeadlessHost();
        var list = new GameObject("List");
        GameObject? third = null;
        for (int i = 0; i < 4; i++)
        {
            var entry = new GameObject("Entry" + i, list.transform);
            if (i == 2) third = entry;
        }
        var label = new GameObject("IDText", third!.transform);
        var text = label.AddComponent<Text>();
        // Added after the text on the same object, because the component has to find that text;
        // both the link and the number are checked without a host step.
        var number = label.AddComponent<MoreGamesIDValue>();
        Assert.Same(text, number.idText);
        Assert.Equal("NO.3", text.text);
    }
}
