namespace Flip.Game.Sdk;

/// <summary>The end of a network-time request: the outcome, the address asked and the header text when there was one.</summary>
public sealed record NetworkTimeAnswer(NetworkTimeOutcome Outcome, string Url, string? DateHeader);
