using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Placeholder for the start-up language chooser, so the root's <c>myLanguage</c> is there from the start; the real one replaces this class.</summary>
public class MyLanguage : Component
{
}
