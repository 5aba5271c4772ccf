using System.Globalization;
using Flip.Engine;

namespace Flip.Game.State;

/// <summary>Names under which a damaged file is kept when a new one replaces it.</summary>
internal static class BrokenFile
{
    /// <summary>"path.broken-yyyyMMddTHHmmss" (local time), with "-2", "-3" ... if that name is taken.</summary>
    public static string AsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.broken-{stamp}";
        for (int n = 2; FileFacts.Of(aside).Kind != FileKind.Missing; n++) aside = $"{path}.broken-{stamp}-{n}";
        return aside;
    }
}
