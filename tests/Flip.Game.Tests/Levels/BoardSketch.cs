using Flip.Game.Board;

namespace Flip.Game.Tests.Levels;

/// <summary>Level lines drawn as rows of the board, top row first: '.' hidden, '#' shown, 'S' start, 'G' goal.</summary>
internal static class BoardSketch
{
    public static string Line(params string[] rows)
    {
        var codes = new List<string>(BoardGeometry.TileCount);
        for (int row = 0; row < BoardGeometry.Rows; row++)
        {
            string text = row < rows.Length ? rows[row] : "";
            for (int c = 0; c < BoardGeometry.Columns; c++)
            {
                char ch = c < text.Length ? text[c] : '.';
                codes.Add(ch switch { '#' => "1", 'S' => "2", 'G' => "3", _ => "0" });
            }
        }
        return string.Join(",", codes);
    }

    /// <summary>A line of 54 codes, all <paramref name="fill"/> but those given by tile.</summary>
    public static string[] Codes(string fill, params (int tile, string code)[] set)
    {
        var codes = Enumerable.Repeat(fill, BoardGeometry.TileCount).ToArray();
        foreach (var (tile, code) in set) codes[tile] = code;
        return codes;
    }
}
