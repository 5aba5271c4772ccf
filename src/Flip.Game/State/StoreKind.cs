namespace Flip.Game.State;

/// <summary>Which of the three persistent stores holds a saved key.</summary>
public enum StoreKind
{
    Prefs,
    SecurePrefs,
    SaveStore,
}
