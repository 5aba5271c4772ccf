using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Placeholder for the timed ad removal, so the root's <c>myRemoveAds</c> is there from the start; the real one replaces this class.</summary>
public class MyRemoveAds : Component
{
}
