using System.Globalization;
using System.Text;
using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// The index-list form of a level text, read by the gold game's board: line 0 is a heading, line n holds level n as
/// comma-separated tile numbers (1 to 54, row by row from the top): the start, the tiles hidden, and the goal last.
/// Every tile not listed is shown. A line that is not such a list is reported with its line number and skipped.
/// </summary>
public static class IndexLevelFormat
{
    /// <summary>The heading the shipped text and the generator write as line 0.</summary>
    public const string Heading = "# start tile, hidden tiles..., goal tile; tiles 1 to 54 row by row from the top left";

    /// <summary>Reads a whole text into levels 1 to N, each as the board the gold game lays out.</summary>
    public static LevelText Parse(string? text, string sourceName)
    {
        sourceName ??= "";
        var parts = (text ?? "").Split('\n');
        // A final line feed is what most editors leave; the empty piece after it is not a level.
        int count = parts.Length - 1;
        if (count > 0 && parts[^1].Trim().Length == 0) count--;
        var lines = new string[Math.Max(count, 0)];
        var boards = new LevelBoard[lines.Length];
        var issues = new List<LevelIssue>();
        for (int n = 1; n <= lines.Length; n++)
        {
            lines[n - 1] = parts[n];
            boards[n - 1] = ParseLine(parts[n], n, sourceName);
            issues.AddRange(boards[n - 1].Issues);
        }
        if (lines.Length == 0) issues.Add(new LevelIssue(sourceName, 0, "the text has no level after its heading line"));
        return new LevelText(sourceName, lines, boards, issues);
    }

    /// <summary>The tile numbers of a line, or null with the reason when it is not a list of tiles 1 to 54.</summary>
    public static int[]? Numbers(string line, out string? problem)
    {
        problem = null;
        if (line.Trim().Length == 0)
        {
            problem = "empty line";
            return null;
        }
        var items = line.Split(',');
        var numbers = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (!int.TryParse(items[i], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int n))
            {
                problem = $"item {i + 1} \"{Shorten(items[i])}\" is not a tile number";
                return null;
            }
            if (n < 1 || n > BoardGeometry.TileCount)
            {
                problem = $"item {i + 1} is {n}, not a tile from 1 to {BoardGeometry.TileCount}";
                return null;
            }
            numbers[i] = n;
        }
        return numbers;
    }

    /// <summary>Reads one level line (<paramref name="lineNumber"/> is the level number) into the board it lays out.
    /// A malformed line gives a board where every tile stays as it was, with the issue.</summary>
    public static LevelBoard ParseLine(string line, int lineNumber, string sourceName)
    {
        var tiles = new LevelTile[BoardGeometry.TileCount];
        var numbers = Numbers(line, out var problem);
        if (numbers == null)
            return new LevelBoard(lineNumber, tiles, -1, -1, [new LevelIssue(sourceName, lineNumber, problem + ": the level is skipped")]);
        Array.Fill(tiles, LevelTile.Shown);
        int start = numbers[0] - 1;
        tiles[start] = LevelTile.Start;
        for (int i = 1; i < numbers.Length; i++) tiles[numbers[i] - 1] = LevelTile.Hidden;
        int goal = numbers.Length > 1 ? numbers[^1] - 1 : -1;
        if (goal >= 0) tiles[goal] = LevelTile.Goal;
        return new LevelBoard(lineNumber, tiles, start, goal, []);
    }

    /// <summary>The index line of a board with a start and a goal: start, hidden tiles in order, goal.</summary>
    public static string ToLine(LevelBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.StartTile < 0 || board.GoalTile < 0) throw new ArgumentException("a board without a start or a goal has no index line", nameof(board));
        var sb = new StringBuilder().Append(board.StartTile + 1);
        for (int t = 0; t < BoardGeometry.TileCount; t++)
            if (t != board.StartTile && t != board.GoalTile && !board.IsPresent(t)) sb.Append(',').Append(t + 1);
        return sb.Append(',').Append(board.GoalTile + 1).ToString();
    }

    /// <summary>A whole index text from a code-form text: the heading, then one line per level, no final line feed.</summary>
    public static string FromCodeText(LevelText codes)
    {
        ArgumentNullException.ThrowIfNull(codes);
        var sb = new StringBuilder(Heading);
        for (int level = 1; level <= codes.Count; level++) sb.Append('\n').Append(ToLine(codes.Board(level)));
        return sb.ToString();
    }

    private static string Shorten(string item)
    {
        var t = item.Trim();
        return t.Length > 12 ? t[..12] + "…" : t;
    }
}
