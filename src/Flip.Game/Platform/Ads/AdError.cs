namespace Flip.Game.Platform;

/// <summary>Why an ad did not load, show or open.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;

    public override string ToString() => $"{Message} (code {Code})";
}
