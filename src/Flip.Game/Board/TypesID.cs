namespace Flip.Game.Board;

/// <summary>The nine box skins; the names are also their identifiers in saved keys.</summary>
public enum TypesID
{
    Default = 0,
    SciBox = 1,
    SpeakerBox = 2,
    ColorBox = 3,
    IronBox = 4,
    MoneyBox = 5,
    StoneBox = 6,
    WoodBox = 7,
    GrassBox = 8,
}
