using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>
/// What replaying is shown with: the rolls of the attempt on the left of the HUD's row 2, the hint button at the
/// bottom (where the guided levels' tips stand, and the hint never shows on those), the arrow on the board, the
/// rolls and par on the pass card, the home screen's map button and the level map card.
/// </summary>
public sealed class ReplayUi
{
    public required Text RollsCountText;
    public required GameObject HintBtn;
    public required HintArrow HintArrow;
    public required Text PassRollsText, PassNewBestText;
    public required GameObject PassParMark;
    public required Button MapReturnBtn, LevelMapBtn, CloseLevelMapBtn;
    public required GameObject LevelMapUI;
    public required LevelMap LevelMap;

    public static readonly Color HintGold = new(1f, 0.78f, 0.1f, 1f);

    public static ReplayUi Build(Transform levelHud, GameObject passCard, Transform home, Transform panelLayer, Transform boardRoot)
    {
        // The attempt's rolls: a small plate in the free left column of row 2.
        var plate = Ui.PlateRect(levelHud, "RollsCountRoot", new Vector2(0f, 1f), new Vector2(Hud.Column, Hud.Row2), new Vector2(108, 84));
        var count = Ui.Label(plate.transform, "RollsCountText", "0", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(100, 40), 32);
        count.language = "en";
        Ui.Label(plate.transform, "RollsCountLabel", "rolls", new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(104, 24), 18, Ui.Gold);

        var hint = Ui.Button(levelHud, "HintBtn", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(236, 84), Panels.Orange);
        var bulb = Ui.Rect(hint.transform, "HintBtnIcon", new Vector2(0f, 0.5f), new Vector2(42, 0), new Vector2(44, 44));
        Ui.Image(bulb, Ui.Gold, sprite: "star");
        Ui.Label(hint.transform, "HintBtnText", "Hint", new Vector2(0.5f, 0.5f), new Vector2(24, 10), new Vector2(160, 40), 32, Color.white, outline: 2);
        Ui.Label(hint.transform, "HintBtnCost", "10 stars or a video", new Vector2(0.5f, 0.5f), new Vector2(24, -22), new Vector2(170, 24), 17, Color.white);
        hint.gameObject.SetActive(false);

        // The arrow lies on the board beside the box: a shaft and a head turned a quarter.
        var arrowObj = new GameObject("HintArrow", boardRoot);
        var arrow = arrowObj.AddComponent<HintArrow>();
        foreach (var part in new[] { "HintArrowShaft", "HintArrowHead" })
        {
            var go = new GameObject(part, arrowObj.transform);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = MeshKind.RoundedCube;
            mr.castShadow = false;
            mr.material = new Material(HintGold) { emission = 0.6f };
            if (part == "HintArrowShaft") arrow.shaft = go; else arrow.head = go;
        }
        arrowObj.SetActive(false);

        // On the pass card, between the reward plate and Collect: the rolls and the fewest, the star when equal; a
        // new best under the title.
        var rolls = Ui.Label(passCard.transform, "PassRollsText", "", new Vector2(0.5f, 0.5f), new Vector2(-18, -88), new Vector2(420, 44), 28, Ui.Ink);
        var mark = Ui.Rect(passCard.transform, "PassParMark", new Vector2(0.5f, 0.5f), new Vector2(218, -88), new Vector2(40, 40));
        Ui.Image(mark, Ui.Gold, sprite: "star");
        mark.SetActive(false);
        var newBest = Ui.Label(passCard.transform, "PassNewBestText", "New best!", new Vector2(0.5f, 0.5f), new Vector2(0, 136), new Vector2(440, 40), 28,
            Panels.Green);
        newBest.gameObject.SetActive(false);
        // A replayed level's pass card also leads back to the map, on the card's left under Collect's row.
        var mapReturn = Ui.Button(passCard.transform, "MapReturnBtn", new Vector2(0f, 0f), new Vector2(60, 86), new Vector2(76, 76), Panels.Blue, icon: "home");
        mapReturn.gameObject.SetActive(false);

        var mapBtn = Panels.Wide(home, "LevelMapBtn", "Levels", new Vector2(0, -472), Panels.Blue, 240, 72);
        mapBtn.GetComponentInChildren<Text>()!.fontSize = 32;

        // Nearly the whole frame, so the home screen behind never shows half covered.
        var (map, card) = Panels.Modal(panelLayer, "LevelMapUI", new Vector2(600, 1100), 0, 0.6f);
        Panels.Title(card.transform, "LevelMapTitle", "Levels", -56);
        var close = Ui.Button(card.transform, "CloseLevelMapBtn", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(72, 72), Panels.Red, icon: "close");
        var window = Ui.Rect(card.transform, "LevelMapGrid", new Vector2(0.5f, 1f), new Vector2(0, -120),
            new Vector2(LevelMap.Columns * LevelMap.Cell + (LevelMap.Columns - 1) * LevelMap.Gap, LevelMap.VisibleRows * (LevelMap.Cell + LevelMap.Gap)),
            pivot: new Vector2(0.5f, 1f));
        var levelMap = map.AddComponent<LevelMap>();
        levelMap.window = window.GetComponent<RectTransform>();
        Ui.Label(card.transform, "LevelMapScrollTip", "Scroll: wheel, drag, Page Up / Page Down", new Vector2(0.5f, 0f), new Vector2(0, 150),
            new Vector2(520, 30), 20, Ui.Ink);
        map.SetActive(false);

        return new ReplayUi
        {
            RollsCountText = count, HintBtn = hint.gameObject, HintArrow = arrow, PassRollsText = rolls, PassNewBestText = newBest,
            PassParMark = mark, MapReturnBtn = mapReturn, LevelMapBtn = mapBtn, CloseLevelMapBtn = close, LevelMapUI = map, LevelMap = levelMap,
        };
    }
}
