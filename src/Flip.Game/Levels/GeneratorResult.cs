namespace Flip.Game.Levels;

/// <summary>A generated level text with the figures of each of its levels.</summary>
public sealed record GeneratorResult(string Text, IReadOnlyList<GeneratedLevel> Levels, GeneratorOptions Options);
