namespace Flip.Game.Sdk;

/// <summary>Haptic kinds the game asks for.</summary>
public enum HapticKind { Vibrate, Warning, HeavyImpact, LightImpact, MediumImpact, Success, Failure, Selection, Default }
