/*
 * On waking, loads the localization table, then picks the start-up language and hands its name to
 * LocalizationManager, which refreshes the listening texts if the language changed.
 */
using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>The game's own start-up chooser: like the SDK's, but with a switch that forces English.</summary>
public sealed class MyLanguageTool : Component
{
    /// <summary>
    /// Member names are looked up as language names, so Thai is passed on as "Thai"; renaming one
    /// breaks its lookup.
    /// </summary>
    public enum Languages
    {
        English = 0,
        Russian = 1,
        Spanish = 2,
        Turkish = 3,
        Arabic = 4,
        French = 5,
        Indonesian = 6,
        Ukrainian = 7,
        Vietnamese = 8,
        Thai = 9,
        Portuguese = 10,
        Japanese = 11,
        Korean = 12,
        ChineseSimplified = 13,
        ChineseTraditional = 14,
        Persian = 15,
        Uzbek = 16,
        German = 17,
    }

    public bool ForceEnglish = true;

    /// <summary>The language it chose; nothing else reads it.</summary>
    public Languages settingLanguage = Languages.English;

    protected override void Awake()
    {
        LocalizationManager.Read(LocalizationManager.ResourceName);
        Languages chosen;
        if (ForceEnglish) chosen = Languages.English;
        else
        {
            var system = Device.systemLanguage;
            if (system == SystemLanguage.English) Log.Info("English");
            else if (system == SystemLanguage.ChineseSimplified) Log.Info("chinese simple");
            // An explicit request wins; the system language decides only when that gives null.
            chosen = LanguageChoice.Requested<Languages>() ?? LanguageChoice.FromSystem<Languages>(system);
        }
        // An unknown name is logged and leaves the current language, yet settingLanguage still
        // records the choice.
        LocalizationManager.CurrentLanguage = chosen.ToString();
        settingLanguage = chosen;
    }
}
