using Flip.Engine;

namespace Flip.Game;

/// <summary>The game's copy of the single-instance component; it behaves exactly as the SDK's, whose code it shares.</summary>
public class Singleton<T> : Sdk.Singleton<T> where T : Component, new()
{
}
