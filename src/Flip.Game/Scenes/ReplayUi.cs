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

    /// <summary>The level map's card, hidden: its grid, its title and its close button.</summary>
    public static (GameObject map, LevelMap levelMap, Button close) MapCard(Transform panelLayer)
    {
        // Nearly the whole frame, so the home screen behind never shows half covered.
        var (map, card) = Panels.Modal(panelLayer, "LevelMapUI", new Vector2(600, 1100), 0, 0.6f);
        Panels.Title(card.transform, "LevelMapTitle", "Levels", -56);
        var close = Ui.Button(card.transform, "CloseLevelMapBtn", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(72, 72), Panels.Red, icon: "close");
        var window = Ui.Rect(card.transform, "LevelMapGrid", new Vector2(0.5f, 1f), new Vector2(0, -120),
            new Vector2(LevelMap.Columns * LevelMap.Cell + (LevelMap.Columns - 1) * LevelMap.Gap, LevelMap.VisibleRows * (LevelMap.Cell + LevelMap.Gap)),
            pivot: new Vector2(0.5f, 1f));
        var levelMap = map.AddComponent<LevelMap>();
        levelMap.window = window.GetComponent<RectTransform>();
        map.SetActive(false);
        return (map, levelMap, close);
    }

    public static ReplayUi Build(Transform levelHud, GameObject passCard, Transform home, Transform panelLayer, Transform boardRoot)
    {
        // The attempt's rolls: a small plate in the free left column of row 2.
        // The cards reach up to row 2 on this side: the counter gives way to them.
        var holder = Ui.Rect(levelHud, "RollsCountPlace", new Vector2(0f, 1f), ScreenPlaces.FromTopLeft(ScreenPlaces.RollsCounter), new Vector2(100, 84));
        var plate = Ui.PlateRect(holder.transform, "RollsCountRoot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 84));
        holder.AddComponent<GiveWayToCards>().target = plate;
        // Square enough that the word under the count stays on the plate.
        plate.GetComponent<Image>()!.cornerRadius = 12;
        var count = Ui.Label(plate.transform, "RollsCountText", "0", new Vector2(0.5f, 0.5f), new Vector2(0, 19), new Vector2(90, 34), 30);
        count.language = "en";
        Ui.Label(plate.transform, "RollsCountLabel", "rolls", new Vector2(0.5f, 0.5f), new Vector2(0, -21), new Vector2(92, 32), 21, Ui.Gold);

        var hint = Ui.Button(levelHud, "HintBtn", new Vector2(0f, 0f), ScreenPlaces.Centre(ScreenPlaces.Tips), new Vector2(316, 128), Panels.Orange);
        hint.GetComponent<Image>()!.cornerRadius = 28;
        Ui.Label(hint.transform, "HintBtnText", "Hint", new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(280, 46), 34, Color.white, outline: 2);
        Ui.Label(hint.transform, "HintBtnCost", "10 stars or a video", new Vector2(0.5f, 0.5f), new Vector2(0, -26), new Vector2(296, 36), 22, Color.white);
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
        // A new best is said by the card's title itself.
        var newBest = passCard.transform.Find("PassLevelTitle")!.gameObject.GetComponent<Text>()!;
        // A replayed level's pass card also leads back to the map, on the card's left under Collect's row.
        var mapReturn = Ui.Button(passCard.transform, "MapReturnBtn", new Vector2(0f, 0f), new Vector2(60, 86), new Vector2(76, 76), Panels.Blue, icon: "home");
        mapReturn.gameObject.SetActive(false);

        var mapBtn = Ui.Button(home, "LevelMapBtn", new Vector2(0f, 1f), ScreenPlaces.FromTopLeft(ScreenPlaces.MapButton), new Vector2(84, 84), Panels.Blue,
            icon: "grid");

        var (map, levelMap, close) = MapCard(panelLayer);

        return new ReplayUi
        {
            RollsCountText = count, HintBtn = hint.gameObject, HintArrow = arrow, PassRollsText = rolls, PassNewBestText = newBest,
            PassParMark = mark, MapReturnBtn = mapReturn, LevelMapBtn = mapBtn, CloseLevelMapBtn = close, LevelMapUI = map, LevelMap = levelMap,
        };
    }
}
