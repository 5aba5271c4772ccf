using Flip.Engine;
using Flip.Game.State;

namespace Flip.Game.Localization;

/// <summary>Shows one of two object sets by the game-wide language value: the Chinese or the English set.</summary>
public sealed class Language : Component
{
    public List<GameObject?> English = new();
    public List<GameObject?> ChineseSimplified = new();

    protected override void Start()
    {
        switch (GameData.language)
        {
            case GameData.Language.ChineseSimplified:
                Show(ChineseSimplified, true);
                Show(English, false);
                break;
            case GameData.Language.English:
                Show(English, true);
                Show(ChineseSimplified, false);
                break;
        }
    }

    private static void Show(List<GameObject?> set, bool shown)
    {
        foreach (var go in set)
            if (go != null && GameObject.IsAlive(go)) go.SetActive(shown);
    }
}
