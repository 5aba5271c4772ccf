namespace Flip.Game.State;

/// <summary>Key names the SDK uses, and the store ids of the maker's other games.</summary>
public static class MyConsts
{
    public const string LoseFocusTime = "LoseFocusTime";
    public const string ShowPrivacy = "ShowPrivacy";
    public const string AdsRemoved = "AdsRemoved";

    /// <summary>Store package ids of the maker's other games; none are listed yet.</summary>
    public static readonly IReadOnlyList<string> OtherGamePackageIds = [];
}
