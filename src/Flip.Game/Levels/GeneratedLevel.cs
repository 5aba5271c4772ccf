namespace Flip.Game.Levels;

/// <summary>One level of a generated text and how it came out.</summary>
public sealed record GeneratedLevel(
    int Level,
    string Line,
    LevelStyle Style,
    int TargetRolls,
    int Rolls,
    string Solution,
    int Tiles,
    bool IsSpecial)
{
    public override string ToString() =>
        $"{Level,4} {Style,-9} target {TargetRolls,2} rolls {Rolls,2} tiles {Tiles,2}{(IsSpecial ? " special" : "")}  {Solution}";
}
