using System.Numerics;

namespace Flip.Game.State;

/// <summary>Process-wide values of the box, the input gate and the gold-based controller; kept across scene reloads.</summary>
public static class MyData
{
    /// <summary>Colour of the current skin as (r, g, b, a).</summary>
    public static Vector4 PlayerColor = new(0f, 0f, 0f, 0f);

    /// <summary>The input gate: swipes move the box only while it is true.</summary>
    public static bool CanTouch = true;

    public static bool isMovingUp = false;
    public static int GoldMultiple = 10;
    public static int AllLevelsCount = 0;
    public static bool isDebugMode = false;
    public static bool OpenHardMode = false;
    public static int CurrentLevelCount = 1;
    public static int GoldCount = 0;
    public static int ClickRateBtnTimes = 1;
    public static int PlayTimes = 0;
}
