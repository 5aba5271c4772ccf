using System.Numerics;

namespace Flip.Game.State;

/// <summary>Process-wide values of the box, the input gate and the gold-based controller; kept across scene reloads.</summary>
public static class MyData
{
    /// <summary>Colour of the current skin as (r, g, b, a).</summary>
    public static Vector4 PlayerColor = new(0f, 0f, 0f, 0f);

    /// <summary>The input gate: swipes move the box only while it is true. It follows the world's panel stack: open
    /// only while the board is ready for a move and nothing is shown over it, so no flow can open it under a panel.</summary>
    public static bool CanTouch => BoardReady && (Flip.Engine.World.Current?.Panels.IsEmpty ?? true);

    /// <summary>The board's side of the gate: a level is being played and the box is ready for a move (a fall, the rise
    /// and a clock run out close it; the box's placement and Play open it).</summary>
    public static bool BoardReady = true;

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
