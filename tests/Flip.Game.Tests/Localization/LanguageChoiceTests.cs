/*
 * Checks how the game's language is chosen: from the system language, from a culture, from a name
 * asked for, and by the choosers MyLanguage and MyLanguageTool when they start. The table tests
 * call the mapping functions directly, while the last two tests create objects and let the
 * choosers run. Those take their input from the statics Device.Language and
 * LanguageChoice.Override and leave the result in LocalizationManager.CurrentLanguage, so the
 * inputs have to be set before the objects are created.
 */
using System.Globalization;
using Flip.Engine;
using Flip.Game.Localization;
using Flip.Game.Sdk;
using Flip.Game.Tests.State;
using Languages = Flip.Game.Sdk.MyLanguage.Languages;

namespace Flip.Game.Tests.Localization;

[Collection(StorageCollection.Name)]
public sealed class LanguageChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this holds the source that was in force
    /// before the test body replaced it.
    /// </summary>
    private readonly ISystemLanguageSource _system = Device.Language;

    public void Dispose()
    {
        Device.Language = _system;
        LanguageChoice.Override = null;
        LocalizationManager.CurrentLanguage = "English";
    }

    /// <summary>
    /// A language without an entry of its own falls back to English, and so does plain Chinese,
    /// which names no script.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, Languages.English)]
    [InlineData(SystemLanguage.English, Languages.English)]
    [InlineData(SystemLanguage.Italian, Languages.English)]
    [InlineData(SystemLanguage.Unknown, Languages.English)]
    [InlineData(SystemLanguage.Hindi, Languages.English)]
    [InlineData(SystemLanguage.ChineseSimplified, Languages.ChineseSimplified)]
    [InlineData(SystemLanguage.ChineseTraditional, Languages.ChineseTraditional)]
    [InlineData(SystemLanguage.Arabic, Languages.Arabic)]
    [InlineData(SystemLanguage.Thai, Languages.Thai)]
    [InlineData(SystemLanguage.Japanese, Languages.Japanese)]
    [InlineData(SystemLanguage.Ukrainian, Languages.Ukrainian)]
    [InlineData(SystemLanguage.German, Languages.German)]
    public void The_system_language_table(SystemLanguage system, Languages chosen)
    {
        Assert.Equal(chosen, MyLanguage.FromSystem(system));
        // The two choosers have separate enums, so the results are compared by name.
        Assert.Equal(chosen.ToString(), LanguageChoice.FromSystem<MyLanguageTool.Languages>(system).ToString());
    }

    /// <summary>
    /// For Chinese the script or region decides, and "zh" alone stays undecided. Persian comes out
    /// as Unknown, which the table above turns into English.
    /// </summary>
    [Theory]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("fa-IR", SystemLanguage.Unknown)]
    [InlineData("it-IT", SystemLanguage.Italian)]
    [InlineData("th-TH", SystemLanguage.Thai)]
    public void The_process_culture_gives_the_system_language(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, CultureLanguageSource.FromCulture(new CultureInfo(culture)));
    }

    /// <summary>
    /// Names match in any case, an underscore works like a hyphen, a suffix such as ".UTF-8" is
    /// ignored and the old code "in" still means Indonesian. Unlike the system table, an unknown
    /// request gives null instead of English, and "zh" gives simplified Chinese.
    /// </summary>
    [Theory]
    [InlineData("Persian", "Persian")]
    [InlineData("thai", "Thai")]
    [InlineData("fa-IR", "Persian")]
    [InlineData("uz_UZ.UTF-8", "Uzbek")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh_TW", "ChineseTraditional")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("in-ID", "Indonesian")]
    [InlineData("klingon", null)]
    [InlineData("it", null)]
    [InlineData("", null)]
    public void A_language_asked_for_by_name_or_culture(string asked, string? expected)
    {
        Assert.Equal(expected, LanguageInfo.Resolve(asked)?.Name);
    }

    [Fact]
    public void The_chooser_follows_the_system_every_start_and_an_override_only_for_its_run()
    {
        using var sdk = new Sdk.SdkScene();
        var chooser = sdk.Vorel.myLanguage;

        // Persian is never chosen from the system: a Persian device reports a language the game does not know.
        Device.Language = new FixedLanguageSource(CultureLanguageSource.FromCulture(new CultureInfo("fa-IR")));
        // Both places that hold the language are set to Persian, so the English found after the
        // next start must come from the system again.
        LocalizationManager.CurrentLanguage = "Persian";
        chooser.curLanguage = Languages.Persian;
        using (var again = new Sdk.SdkScene())
        {
            Assert.Equal(Languages.English, again.Vorel.myLanguage.curLanguage);
            Assert.Equal("English", LocalizationManager.CurrentLanguage);
        }

        // The device is still the Persian one that led to English above, so Persian now shows that
        // the override wins.
        LanguageChoice.Override = "fa-IR";
        using (var forced = new Sdk.SdkScene())
        {
            Assert.Equal(Languages.Persian, forced.Vorel.myLanguage.curLanguage);
            Assert.Equal("Persian", LocalizationManager.CurrentLanguage);
        }
    }

    [Fact]
    public void The_game_s_chooser_forces_English_unless_told_not_to_and_logs_the_two_languages_it_names()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        Device.Language = new FixedLanguageSource(SystemLanguage.Korean);
        // The component chooses while it is being added to an active object, so ForceEnglish still
        // has its default here and Korean is passed over.
        var forced = new GameObject("Tool").AddComponent<MyLanguageTool>();
        Assert.Equal(MyLanguageTool.Languages.English, forced.settingLanguage);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);

        var go = new GameObject("Tool2");
        // On an inactive object the choice waits until SetActive(true), which leaves room to clear
        // ForceEnglish first.
        go.SetActive(false);
        var tool = go.AddComponent<MyLanguageTool>();
        tool.ForceEnglish = false;
        go.SetActive(true);
        Assert.Equal(MyLanguageTool.Languages.Korean, tool.settingLanguage);
        Assert.Equal("Korean", LocalizationManager.CurrentLanguage);

        Device.Language = new FixedLanguageSource(SystemLanguage.ChineseSimplified);
        var chinese = new GameObject("Tool3");
        chinese.SetActive(false);
        chinese.AddComponent<MyLanguageTool>().ForceEnglish = false;
        chinese.SetActive(true);
        Assert.Single(log.Containing("chinese simple"));
        Assert.Equal("ChineseSimplified", LocalizationManager.CurrentLanguage);
    }
}
