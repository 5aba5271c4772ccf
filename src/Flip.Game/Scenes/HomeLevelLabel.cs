using Flip.Engine;
using Flip.Game.Localization;

namespace Flip.Game.Scenes;

/// <summary>Shows the number of the level that Play starts, in the level label's words in the current language.</summary>
public sealed class HomeLevelLabel : Component
{
    private Text? _text;
    private int _shown = -1;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        var game = Game.instance;
        if (_text == null || game == null || game.UIShowLevelCount == _shown) return;
        _shown = game.UIShowLevelCount;
        LocalizedText.Set(_text, "Level.Label", _shown);
    }
}
