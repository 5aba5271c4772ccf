using Flip.Engine;
using Flip.Game.Localization;

namespace Flip.Game.Sdk;

/// <summary>The SDK's start-up language chooser: when created it reads the localization tables and makes the
/// language of the device's system language current (or the one the command line asks for). The choice is not
/// stored: every start chooses again.</summary>
public sealed class MyLanguage : Component
{
    /// <summary>The interface's languages; a value's name is its column in the localization tables.</summary>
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

    /// <summary>The language the language panel treats as current.</summary>
    public Languages curLanguage = Languages.English;

    protected override void Awake()
    {
        LocalizationManager.Read(LocalizationManager.ResourceName);
        var chosen = LanguageChoice.Requested<Languages>() ?? FromSystem(Device.systemLanguage);
        LocalizationManager.CurrentLanguage = chosen.ToString();
        curLanguage = chosen;
    }

    /// <summary>The language chosen for a system language: Persian and Uzbek never, Chinese only with its script,
    /// English for everything the game does not speak.</summary>
    public static Languages FromSystem(SystemLanguage system) => LanguageChoice.FromSystem<Languages>(system);
}
