/*
 * Keeps event and property names as constants, so that code sharing one agrees on its exact text;
 * AnalyticsReport finds level starts by EventLevelStart.
 */
namespace Flip.Game.Platform;

/// <summary>The analytics service's own predefined names.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string EventEarnVirtualCurrency = "earn_virtual_currency";
    public const string EventSpendVirtualCurrency = "spend_virtual_currency";
    public const string UserPropertySignUpMethod = "sign_up_method";
}
