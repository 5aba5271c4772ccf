namespace Flip.Game.Localization;

/// <summary>An argument of a keyed text that is itself a key: it is looked up in the language the text is shown in.</summary>
public sealed record LocalizedKey(string Key)
{
    public override string ToString() => LocalizationManager.GetTranslation(Key);
}
