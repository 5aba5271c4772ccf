namespace Flip.Game.Sdk;

/// <summary>How a network-time request ended.</summary>
public enum NetworkTimeOutcome
{
    /// <summary>The answer carried a "Date" header.</summary>
    Answered,
    /// <summary>An answer without a "Date" header.</summary>
    NoDateHeader,
    /// <summary>Connection or protocol errors until the retry budget ran out.</summary>
    Failed,
    /// <summary>No time source is set; nothing was sent.</summary>
    NoAddress,
}
