/*
 * Builds the IQ card as a tree of interface objects and hands the parts that change during play to
 * the game. Build makes the modal, its head and two task blocks, calling Task once per task so
 * that both share one layout and differ only in name, title and height on the card. The pieces
 * come back in an IQPanel, which holds references and no state of its own about score, progress or
 * claims. Wire then copies those references into a Game, so Build has to run first. Texts set here
 * are starting values.
 */
using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The IQ panel: the score, and for each of the two daily tasks its progress, its claim button and two rows
/// of seven day marks (the day cards and their rewards below them).</summary>
public sealed class IQPanel
{
    /// <summary>
    /// Columns in each task block. The spacing in Task is fitted to seven: an eighth would be
    /// centred at x = -222 + 7 * 74 = 296, past the block's half width of 274.
    /// </summary>
    public const int Days = 7;

    private static readonly Color Block = new(0.93f, 0.95f, 1f);
    private static readonly Color BlockBottom = new(0.86f, 0.9f, 0.99f);

    public required GameObject IQUI;
    public required Text IQCountText, IQTask1ClaimText, IQTask2ClaimText, Task1ProgressText, Task2ProgressText;
    public required Button CloseIQUIBtn, IQRankBtn, IQTask1ClaimBtn, IQTask2ClaimBtn;
    /// <summary>
    /// Indexed from zero, so entry 0 is day 1 and entry 6 is day 7. A holds the day cards and B the
    /// reward plates under them; the same index in both means the same day.
    /// </summary>
    public required List<Image> Task1DaysImageA, Task1DaysImageB, Task2DaysImageA, Task2DaysImageB;

    public static IQPanel Build(Transform canvas)
    {
        // Under row 2 of the level's interface, so nothing of it shows half behind the card.
        var (panel, card) = Panels.Modal(canvas, "IQUI", new Vector2(600, 764), -18, 0.55f);
        var close = Ui.Button(card.transform, "CloseIQUIBtn", new Vector2(1f, 1f), new Vector2(-22, -22), new Vector2(76, 76), Panels.Red, icon: "close");

        var head = Ui.Rect(card.transform, "IQHead", new Vector2(0.5f, 1f), new Vector2(0, -105), new Vector2(420, 150));
        var brain = Ui.Rect(head.transform, "IQBrain", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(104, 104));
        Ui.Image(brain, Panels.Purple, sprite: "brain");
        Ui.Label(head.transform, "IQTitle", "Your IQ", new Vector2(0.5f, 1f), new Vector2(60, -28), new Vector2(260, 50), 34, Ui.Ink);
        var score = Ui.Label(head.transform, "IQCountText", "10", new Vector2(0.5f, 0.5f), new Vector2(60, -18), new Vector2(260, 100), 84,
            Panels.Purple, outline: 3);
        score.outlineColor = new Color(1, 1, 1, 0.9f);
        var rank = Ui.Button(head.transform, "IQRankBtn", new Vector2(1f, 0.5f), new Vector2(10, -10), new Vector2(80, 80),
            new Color(1f, 0.66f, 0.2f), icon: "trophy");
        // Starts hidden, and nothing in this class shows it again; Game receives the button
        // through Wire.
        rank.gameObject.SetActive(false);

        // The name is the prefix of the object names in the block, and the last argument its
        // vertical place. The two places lie 285 apart: the block height of 265 plus a gap of 20.
        // Changing that height means moving the second block too.
        var (t1Claim, t1ClaimText, t1Progress, t1A, t1B) = Task(card.transform, "Task1", "Pass 12 levels", -332);
        var (t2Claim, t2ClaimText, t2Progress, t2A, t2B) = Task(card.transform, "Task2", "Make 500 moves", -617);
        panel.SetActive(false);

        return new IQPanel
        {
            IQUI = panel, IQCountText = score, CloseIQUIBtn = close, IQRankBtn = rank,
            IQTask1ClaimBtn = t1Claim, IQTask1ClaimText = t1ClaimText, Task1ProgressText = t1Progress, Task1DaysImageA = t1A, Task1DaysImageB = t1B,
            IQTask2ClaimBtn = t2Claim, IQTask2ClaimText = t2ClaimText, Task2ProgressText = t2Progress, Task2DaysImageA = t2A, Task2DaysImageB = t2B,
        };
    }

    /// <summary>
    /// Builds one task's block and returns only the parts that Wire passes on. The title and claim
    /// button hang from the block's top edge, the day rows and note from its bottom edge, so a
    /// change of height alters the space between the two groups.
    /// </summary>
    private static (Button claim, Text claimText, Text progress, List<Image> rowA, List<Image> rowB) Task(Transform card, string name, string title, float y)
    {
        var block = Ui.Rect(card, name + "Block", new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(548, 265));
        var bg = Ui.Image(block, Block, 30);
        bg.gradientBottom = BlockBottom;
        // Room to the claim button for the longer titles of other languages.
        Ui.Label(block.transform, name + "Title", title, new Vector2(0f, 1f), new Vector2(172, -42), new Vector2(320, 46), 32, Ui.Ink,
            align: TextAnchor.MiddleLeft);
        var progress = Ui.Label(block.transform, name + "ProgressText", "( 0/12 )", new Vector2(0f, 1f), new Vector2(160, -86), new Vector2(300, 40),
            28, new Color(0.28f, 0.33f, 0.45f), align: TextAnchor.MiddleLeft);
        var claim = Ui.Button(block.transform, "IQ" + name + "ClaimBtn", new Vector2(1f, 1f), new Vector2(-106, -64), new Vector2(190, 76), Panels.Green,
            caption: "Claim", fontSize: 30);
        // Ui.Button returns the button and not its caption, so the label is looked up among the
        // children. It exists because a caption is passed above; without one the next line would
        // fail on null.
        var claimText = claim.GetComponentInChildren<Text>(includeInactive: true)!;
        claimText.gameObject.name = "IQ" + name + "ClaimText";
        // Not yet: grey; claimable: green; received: blue with a check before the word.
        var check = Ui.Rect(claim.transform, "IQ" + name + "ClaimCheck", new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(30, 30));
        Ui.Image(check, Color.white, sprite: "check");
        check.SetActive(false);
        claim.gameObject.AddComponent<ButtonTint>().receivedMark = check;

        var rowA = new List<Image>();
        var rowB = new List<Image>();
        for (int d = 0; d < Days; d++)
        {
            // Centres run from -222 to 222 in steps of 74, so the row is symmetric about the
            // block's middle, and cards 64 wide leave gaps of 10.
            float x = -222 + d * 74;
            var dayCard = Ui.Rect(block.transform, $"{name}DaysImageA{d}", new Vector2(0.5f, 0f), new Vector2(x, 116), new Vector2(64, 64));
            var img = Ui.Image(dayCard, new Color(0.82f, 0.85f, 0.9f), 14);
            img.outlineWidth = 2;
            img.outlineColor = new Color(1, 1, 1, 0.9f);
            var dayLabel = Ui.Label(dayCard.transform, $"{name}DayText{d}", (d + 1).ToString(), new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(60, 60), 32, Ui.Ink);
            // The day number's object is given to the card's FaceTurn, so the label has to be
            // created before this line.
            dayCard.AddComponent<FaceTurn>().label = dayLabel.gameObject;
            rowA.Add(img);

            var reward = Ui.Rect(block.transform, $"{name}DaysImageB{d}", new Vector2(0.5f, 0f), new Vector2(x, 60), new Vector2(64, 30));
            rowB.Add(Ui.Image(reward, new Color(0.82f, 0.85f, 0.9f), 15));
            // Caption only, from "+10" on day 1 to "+70" on day 7. Wire passes no amounts on, so
            // changing this formula changes just what the player reads.
            Ui.Label(reward.transform, $"{name}DayReward{d}", "+" + (d + 1) * 10, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 28), 20,
                Ui.Ink);
        }
        Ui.Label(block.transform, name + "RewardNote", "IQ for each day in a row", new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(500, 36), 21,
            new Color(0.28f, 0.33f, 0.45f));
        return (claim, claimText, progress, rowA, rowB);
    }

    public void Wire(Game game)
    {
        game.IQUI = IQUI;
        game.IQCountText = IQCountText;
        game.CloseIQUIBtn = CloseIQUIBtn;
        game.IQRankBtn = IQRankBtn;
        game.IQTask1ClaimBtn = IQTask1ClaimBtn;
        game.IQTask1ClaimText = IQTask1ClaimText;
        game.Task1ProgressText = Task1ProgressText;
        game.Task1DaysImageA = Task1DaysImageA;
        game.Task1DaysImageB = Task1DaysImageB;
        game.IQTask2ClaimBtn = IQTask2ClaimBtn;
        game.IQTask2ClaimText = IQTask2ClaimText;
        game.Task2ProgressText = Task2ProgressText;
        game.Task2DaysImageA = Task2DaysImageA;
        game.Task2DaysImageB = Task2DaysImageB;
        // Looked up on the Game's own object at this moment, so a MyDailyCheck has to be attached
        // there before Wire is called.
        game.myDailyCheck = game.GetComponent<MyDailyCheck>();
    }
}
