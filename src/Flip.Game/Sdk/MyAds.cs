using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Placeholder for the cross-promotion component, so the root's <c>myAds</c> is there from the start; the real one replaces this class.</summary>
public class MyAds : Component
{
}
