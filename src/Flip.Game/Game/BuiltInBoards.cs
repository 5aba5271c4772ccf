namespace Flip.Game;

/// <summary>A few boards built into the game until the level text takes over: 54 codes, rows top to bottom.</summary>
public static class BuiltInBoards
{
    // 0 hidden, 1 tile, 2 start, 3 goal.
    private static readonly string[] Boards =
    [
        // Level 1: two rolls to the right.
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "1,1,1,1,0,0," +
        "2,1,1,3,0,0," +
        "1,1,1,1,0,0," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0",
        // Level 2: right, right, down, down.
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0," +
        "1,2,1,1,1,0," +
        "0,1,1,1,1,0," +
        "0,0,0,1,1,1," +
        "0,0,0,1,3,1," +
        "0,0,0,1,1,0," +
        "0,0,0,0,0,0," +
        "0,0,0,0,0,0",
        // Level 3 and on: a wider board.
        "0,0,0,0,0,0," +
        "0,1,1,1,0,0," +
        "0,1,1,1,1,1," +
        "1,1,2,1,1,1," +
        "1,1,1,1,1,1," +
        "0,1,1,1,3,1," +
        "0,0,1,1,1,1," +
        "0,0,0,1,1,0," +
        "0,0,0,0,0,0",
    ];

    public static string For(int level) => Boards[Math.Clamp(level, 1, Boards.Length) - 1];
}
