namespace Flip.Desktop.Commands;

/// <summary>What the process returns, so scripts and tests can tell the failures apart.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
}
