using System.Globalization;
using System.Text;

namespace Flip.Game.Promo;

/// <summary>
/// Names of the files in the promotion cache. An asset's name is the 32-bit FNV-1a hash of its download address:
/// start from 2166136261, and for each byte of the address in UTF-8 take the exclusive-or with the byte and multiply
/// by 16777619, modulo 2^32; the result is read as a signed 32-bit number and written in decimal (with a minus sign
/// when negative). Icons have no extension, videos end in ".mp4". The number is the same in every run and on every
/// machine, and nothing of the address itself reaches the file system.
/// </summary>
public static class AdCacheNames
{
    public const string FolderName = "ADCache";

    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Hash(string address)
    {
        uint h = OffsetBasis;
        foreach (byte b in Encoding.UTF8.GetBytes(address))
        {
            h ^= b;
            h = unchecked(h * Prime);
        }
        return unchecked((int)h);
    }

    public static string Name(string address) => Hash(address).ToString(CultureInfo.InvariantCulture);

    public static string IconFile(string folder, string address) => Path.Combine(folder, Name(address));

    public static string VideoFile(string folder, string address) => Path.Combine(folder, Name(address) + ".mp4");
}
