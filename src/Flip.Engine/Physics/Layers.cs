/*
 * A fixed table of 32 slots, one for each bit of an int mask, translates between layer names and
 * numbers and builds the masks that ray casts filter by.
 */
namespace Flip.Engine;

/// <summary>Named collision layers and masks.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[5] = "UI";
        Names[8] = "Ground";
        Names[9] = "Player";
    }

    public static int NameToLayer(string name)
    {
        // Matching is exact and case-sensitive; unnamed slots hold null, so an empty string finds
        // nothing and gives -1.
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // Ground (8) and Player (9) together give 256 | 512 = 768.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static int Ground => NameToLayer("Ground");
    public static int Player => NameToLayer("Player");
}
