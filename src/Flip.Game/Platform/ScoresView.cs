/*
 * Draws a list panel from rows whose texts the caller has already formatted. Show builds a
 * backdrop and card, stacks one line per Row from the top down in the order given, and returns the
 * root. It neither sorts nor keeps the rows, so a panel shows the data as it stood when opened.
 * The Close button destroys the whole tree and tells nobody.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Sdk;
using Color = Flip.Engine.Color;

namespace Flip.Game.Platform;

/// <summary>The simulated game services' list panels ("LeaderboardUI", "AchievementsUI"): a title, one line per
/// entry (rank or mark, name, value) and a "CloseBtn".</summary>
public static class ScoresView
{
    public const string LeaderboardName = "LeaderboardUI";
    public const string AchievementsName = "AchievementsUI";

    public sealed record Row(string Mark, string Name, string Value);

    public static GameObject Show(Transform parent, string objectName, string title, string subtitle, IReadOnlyList<Row> rows, string emptyText)
    {
        var root = SdkUi.Fill(new GameObject(objectName, parent));
        SdkUi.Backdrop(root.transform);
        var card = SdkUi.Card(root.transform, new Vector2(560, 840)).transform;
        SdkUi.Label(card, "Title", title, new Vector2(0, 360), new Vector2(500, 70), 50, SdkUi.Ink);
        if (subtitle.Length > 0)
            SdkUi.Label(card, "Subtitle", subtitle, new Vector2(0, 310), new Vector2(500, 40), 28, SdkUi.SoftInk, bold: false);

        var list = SdkUi.Rect(card, "Rows", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(500, 560)).transform;
        // With no rows the loop below does not run, and this text fills the list area instead.
        if (rows.Count == 0)
            SdkUi.Label(list, "Empty", emptyText, Vector2.Zero, new Vector2(480, 60), 30, SdkUi.SoftInk, bold: false);
        const float rowHeight = 54;
        for (int i = 0; i < rows.Count; i++)
        {
            // The list is 560 high around its centre, so its top edge is at 280. Row 0 is centred
            // at 253, row 1 at 199 and row 9 at -233; ten rows take 540 units.
            float y = 280 - rowHeight / 2 - i * rowHeight;
            // Six units less than the row step, which leaves a gap between neighbouring lines.
            var line = SdkUi.Rect(list, "Row" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(500, rowHeight - 6));
            SdkUi.Paint(line, i % 2 == 0 ? new Color(0.9f, 0.93f, 0.99f) : new Color(0.97f, 0.98f, 1f), radius: 14);
            // Gold goes by position, to the first three lines, and only where there is a mark to
            // colour.
            var mark = SdkUi.Label(line.transform, "Mark", rows[i].Mark, new Vector2(-210, 0), new Vector2(60, 44), 28,
                i < 3 && rows[i].Mark.Length > 0 ? SdkUi.GoldBottom : SdkUi.Ink);
            mark.alignment = TextAnchor.MiddleCenter;
            var name = SdkUi.Label(line.transform, "Name", rows[i].Name, new Vector2(-20, 0), new Vector2(300, 44), 28, SdkUi.Ink, bold: false);
            name.alignment = TextAnchor.MiddleLeft;
            var value = SdkUi.Label(line.transform, "Value", rows[i].Value, new Vector2(180, 0), new Vector2(120, 44), 30, SdkUi.Ink);
            value.alignment = TextAnchor.MiddleRight;
        }

        var close = SdkUi.PillButton(card, "CloseBtn", "Close", new Vector2(0, -350), new Vector2(260, 84), SdkUi.Go, SdkUi.GoBottom);
        close.onClick.AddListener(() => GameObject.Destroy(root));
        Localization.SceneTextKeys.Apply(root);
        return root;
    }
}
