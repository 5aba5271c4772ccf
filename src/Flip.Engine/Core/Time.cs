namespace Flip.Engine;

/// <summary>Frame clock of the current world. Game time is scaled; the physics step is fixed.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static World W => World.Current ?? throw new InvalidOperationException("no world is running");

    public static float time => (float)W.GameTime;
    public static double timeAsDouble => W.GameTime;
    public static float deltaTime => W.InFixedStep ? W.FixedDeltaTime : W.DeltaTime;
    public static float unscaledDeltaTime => W.UnscaledDeltaTime;
    public static float unscaledTime => (float)W.UnscaledTime;
    public static float fixedDeltaTime => W.FixedDeltaTime;
    public static int frameCount => W.FrameCount;
    public static float timeScale { get => W.TimeScale; set => W.TimeScale = value < 0 ? 0 : value; }
    public static float realtimeSinceStartup => (float)W.UnscaledTime;
}
