using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Placeholder for the ad facade, so the root's <c>ads</c> is there from the start; the facade itself replaces this class.</summary>
public class Ads : Component
{
}
