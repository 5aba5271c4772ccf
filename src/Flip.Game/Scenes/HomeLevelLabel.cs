using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Shows the number of the level that Play starts, in the home screen's words for it.</summary>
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
        _text.text = (Game.IsChinese ? "关卡 " : "Level ") + _shown;
    }
}
