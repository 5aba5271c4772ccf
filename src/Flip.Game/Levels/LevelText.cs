using System.Globalization;
using Flip.Game.Board;

namespace Flip.Game.Levels;

/// <summary>
/// A level text read exactly as the game reads it: one level per line-feed-terminated line, one comma-separated
/// code per tile. Malformed lines are applied as far as they go and reported as issues; nothing here throws.
/// </summary>
public sealed class LevelText
{
    private readonly string[] _lines;
    private readonly LevelBoard[] _boards;

    internal LevelText(string sourceName, string[] lines, LevelBoard[] boards, IReadOnlyList<LevelIssue> issues)
    {
        SourceName = sourceName;
        _lines = lines;
        _boards = boards;
        Issues = issues;
    }

    public string SourceName { get; }

    /// <summary>Number of levels: for the code form the number of line feeds in the text.</summary>
    public int Count => _lines.Length;

    /// <summary>Every issue of every line, in line order, plus any text after the last line feed.</summary>
    public IReadOnlyList<LevelIssue> Issues { get; }

    /// <summary>The raw text of a level's line, without its line feed (a carriage return before it stays).</summary>
    public string Line(int level) => _lines[Index(level)];

    public LevelBoard Board(int level) => _boards[Index(level)];

    private int Index(int level) =>
        level >= 1 && level <= _lines.Length
            ? level - 1
            : throw new ArgumentOutOfRangeException(nameof(level), level, $"levels run from 1 to {_lines.Length}");

    public static LevelText Parse(string? text, string sourceName)
    {
        sourceName ??= "";
        text ??= "";
        var parts = text.Split('\n');
        // The piece after the last line feed is never a level.
        var lines = parts[..^1];
        var boards = new LevelBoard[lines.Length];
        var issues = new List<LevelIssue>();
        for (int i = 0; i < lines.Length; i++)
        {
            boards[i] = ParseLine(lines[i], i + 1, sourceName);
            issues.AddRange(boards[i].Issues);
        }
        if (lines.Length == 0)
            issues.Add(new LevelIssue(sourceName, 0, "the text has no line feed, so it holds no level"));
        if (parts[^1].Trim().Length > 0)
            issues.Add(new LevelIssue(sourceName, parts.Length,
                "text after the last line feed is never loaded as a level (end the line with a line feed)"));
        return new LevelText(sourceName, lines, boards, issues);
    }

    /// <summary>Reads one line into its tile effects; <paramref name="lineNumber"/> is 1-based.</summary>
    public static LevelBoard ParseLine(string line, int lineNumber, string sourceName)
    {
        var tiles = new LevelTile[BoardGeometry.TileCount];
        var issues = new List<LevelIssue>();
        void Issue(string message) => issues.Add(new LevelIssue(sourceName, lineNumber, message));

        if (line.Trim().Length == 0)
        {
            Issue("empty line: every tile stays as it was");
            return new LevelBoard(lineNumber, tiles, -1, -1, issues);
        }

        var codes = line.Split(',');
        if (codes.Length != tiles.Length)
            Issue(codes.Length > tiles.Length
                ? $"{codes.Length} codes, expected {tiles.Length}: codes after the {tiles.Length}th are ignored"
                : $"{codes.Length} codes, expected {tiles.Length}: tiles {codes.Length} to {tiles.Length - 1} stay as they were");

        int start = -1, goal = -1;
        int applied = Math.Min(codes.Length, tiles.Length);
        for (int i = 0; i < applied; i++)
        {
            int code = i == codes.Length - 1 ? LastCode(codes[i]) : ExactCode(codes[i]);
            switch (code)
            {
                case 0: tiles[i] = LevelTile.Hidden; break;
                case 1: tiles[i] = LevelTile.Shown; break;
                case 2:
                    // Several starts: the box ends on the last one, the earlier ones are plain shown tiles.
                    if (start >= 0) tiles[start] = LevelTile.Shown;
                    tiles[i] = LevelTile.Start;
                    start = i;
                    break;
                case 3:
                    // Several goals: all are hidden, the marker ends on the last one.
                    if (goal >= 0) tiles[goal] = LevelTile.Hidden;
                    tiles[i] = LevelTile.Goal;
                    goal = i;
                    break;
                case NotInteger:
                    Issue($"last code {Quote(codes[i])} is not an integer: tile {i} stays as it was");
                    break;
                default:
                    Issue($"code {i} is {Quote(codes[i])}, not 0, 1, 2 or 3: tile {i} stays as it was");
                    break;
            }
        }
        if (start < 0) Issue("no start (code 2): the box stays where it was");
        if (goal < 0) Issue("no goal (code 3): the goal marker stays where it was");
        return new LevelBoard(lineNumber, tiles, start, goal, issues);
    }

    private const int NotInteger = int.MinValue;
    private const int Unknown = -1;

    private static int ExactCode(string code) => code switch
    {
        "0" => 0,
        "1" => 1,
        "2" => 2,
        "3" => 3,
        _ => Unknown,
    };

    // The last code of a line carries the line's carriage return, so it is read as a number with white space around it.
    private static int LastCode(string code)
    {
        if (!int.TryParse(code, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int value))
            return NotInteger;
        return value is >= 0 and <= 3 ? value : Unknown;
    }

    private static string Quote(string code)
    {
        var shown = code.Length > 12 ? code[..12] + "…" : code;
        var escaped = new System.Text.StringBuilder(shown.Length + 2).Append('"');
        foreach (char ch in shown)
            escaped.Append(char.IsControl(ch) ? $"\\u{(int)ch:x4}" : ch.ToString());
        return escaped.Append('"').ToString();
    }
}
