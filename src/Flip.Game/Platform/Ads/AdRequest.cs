namespace Flip.Game.Platform;

/// <summary>What an ad load asks for: targeting keywords.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
}
