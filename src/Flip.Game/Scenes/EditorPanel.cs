/*
 * Builds the level editor's controls, its confirmation card and its board marks, then stores
 * references to them on the Game it is given. Build is the only entry point and the class keeps no
 * state besides two colours: no click handler is attached here, so behaviour comes from whoever
 * uses the references on Game. Everything made here ends up hidden, either by itself or through
 * its parent. FlipScene calls it while the object carrying Game is still inactive, so the
 * references are in place before the controller wakes. Two references that are not part of the
 * editor, the box and the main camera, are handed over here as well.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>
/// The level editor's panel along the bottom (tools, level field and navigation, save, load, play, the verdict
/// line), its confirmation card, and its marks on the board: faint cells where tiles are hidden and the highlight
/// of the cell under the pointer. Hidden unless the game runs in the editor mode.
/// </summary>
public static class EditorPanel
{
    /// <summary>
    /// The alpha of 0.72 lets the board show faintly through the tools' background.
    /// </summary>
    private static readonly Color Card = new(0.05f, 0.12f, 0.28f, 0.72f);
    private static readonly Color Tool = new(0.32f, 0.6f, 1f);

    /// <summary>
    /// The two parents decide what moves together: controls and card go under the canvas, while the
    /// hover and ghost marks go under the board root and follow it when it is shifted. The box is
    /// only passed on to the game.
    /// </summary>
    public static void Build(Transform canvas, Transform groundRoot, Game game, GameObject box)
    {
        var panel = Ui.Rect(canvas, "EditorUI", new Vector2(0.5f, 0f), new Vector2(0, 157), new Vector2(624, 290));

        // The header stays when the tools are closed: try the board, open or close the editor.
        var play = Ui.Button(panel.transform, "PlayEditedLevelBtn", new Vector2(0f, 1f), new Vector2(70, -26), new Vector2(136, 52),
            Panels.Green, caption: "Play", fontSize: 30);
        var toggle = Ui.Button(panel.transform, "EditorOpenCloseBtn", new Vector2(1f, 1f), new Vector2(-70, -26), new Vector2(136, 52),
            new Color(0.45f, 0.5f, 0.62f), caption: "Close", fontSize: 30);

        var tools = Ui.Rect(panel.transform, "EditorTools", new Vector2(0.5f, 0f), new Vector2(0, 114), new Vector2(624, 228));
        // The background takes clicks itself, so a press in a gap between two buttons does not go
        // through to what lies behind.
        var bg = Ui.Image(tools, Card, 30, blocksClicks: true);
        bg.outlineWidth = 2;
        bg.outlineColor = new Color(1, 1, 1, 0.35f);

        // Row 1: the placing tools, the box and the reset.
        string[] names = ["SetPlayerPosBtn", "SetPassLevelTriggerBtn", "SetGroundBtn", "ShowHidePlayerBtn", "ResetGroundsBtn"];
        // Captions pair with the names by index, and the assignments to the game at the end read
        // row1 by the same index. Reordering one of the three without the others puts a caption or
        // a role on the wrong button.
        string[] captions = ["Start", "Goal", "Tiles", "Box", "Reset"];
        var row1 = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Indices 0 to 2 place things and share the tool blue, 3 (the box) is orange, and what
            // remains, 4 (the reset), is red.
            var color = i < 3 ? Tool : i == 3 ? new Color(1f, 0.56f, 0.25f) : Panels.Red;
            // The centres run -240, -120, 0, 120, 240; with a width of 108 the step of 120 leaves
            // 12 units between neighbours.
            row1[i] = Ui.Button(tools.transform, names[i], new Vector2(0.5f, 1f), new Vector2(-240 + i * 120, -42), new Vector2(108, 64), color,
                caption: captions[i], fontSize: 28);
        }

        // Row 2: previous, the level number, next; load and save.
        var prev = Ui.Button(tools.transform, "LoadPreLevelBtn", new Vector2(0.5f, 1f), new Vector2(-262, -116), new Vector2(64, 64), Tool, caption: "<", fontSize: 40);
        var fieldObj = Ui.Rect(tools.transform, "EditedLevelInput", new Vector2(0.5f, 1f), new Vector2(-154, -116), new Vector2(132, 64));
        var fieldBg = Ui.Image(fieldObj, Color.white, 16, blocksClicks: true);
        fieldBg.outlineWidth = 3;
        fieldBg.outlineColor = Tool;
        var fieldText = Ui.Label(fieldObj.transform, "EditedLevelInputText", "1", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(124, 58), 36, Ui.Ink);
        var field = fieldObj.AddComponent<InputField>();
        // Four digits at most, so typed numbers end at 9999; an empty field or a zero is not ruled
        // out by these two settings.
        field.characterLimit = 4;
        field.characterValidation = InputField.CharacterValidation.Digits;
        field.textComponent = fieldText;
        // The button sits on the same object as the input field, and the game gets a reference to
        // each of them.
        var fieldBtn = fieldObj.AddComponent<Button>();
        // Secondary, yet at least 14 px in a 450 x 800 window and in full white.
        Ui.Label(fieldObj.transform, "EditorOfText", "of", new Vector2(0.5f, 0f), new Vector2(-34, -15), new Vector2(60, 28), 22, Color.white,
            align: TextAnchor.MiddleRight);
        // Starts blank; the number after "of" is written later through the game's maxLevelText.
        var maxLevel = Ui.Label(fieldObj.transform, "maxLevelText", "", new Vector2(0.5f, 0f), new Vector2(34, -15), new Vector2(60, 28), 22, Color.white,
            align: TextAnchor.MiddleLeft);
        var next = Ui.Button(tools.transform, "LoadNextLevelBtn", new Vector2(0.5f, 1f), new Vector2(-46, -116), new Vector2(64, 64), Tool, caption: ">", fontSize: 40);
        var load = Ui.Button(tools.transform, "LoadLevelBtn", new Vector2(0.5f, 1f), new Vector2(82, -116), new Vector2(150, 64), Tool, caption: "Load", fontSize: 30);
        var save = Ui.Button(tools.transform, "SaveLevelBtn", new Vector2(0.5f, 1f), new Vector2(232, -116), new Vector2(136, 64), Panels.Green, caption: "Save", fontSize: 30);

        // Row 3: what the editor says, most often the solver's verdict.
        var status = Ui.Label(tools.transform, "EditorStatusText", "", new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(596, 40), 24, outline: 2);

        var (confirm, card) = Panels.Modal(canvas, "EditorConfirmUI", new Vector2(540, 400), 40, 0.5f);
        Panels.Title(card.transform, "EditorConfirmTitle", "Not solvable", -64, 46, Panels.Red);
        var question = Ui.Label(card.transform, "EditorConfirmText", "", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(480, 120), 30, Ui.Ink);
        var yes = Panels.Wide(card.transform, "SaveAnywayBtn", "Save anyway", new Vector2(-126, -120), Panels.Red, 236, 88);
        // Relies on the wide button having its caption as a child Text; without one this line
        // throws while the scene is being built.
        yes.GetComponentInChildren<Text>()!.fontSize = 32;
        var no = Panels.Wide(card.transform, "CancelSaveBtn", "Cancel", new Vector2(126, -120), Panels.Blue, 236, 88);
        confirm.SetActive(false);
        // Hiding the panel hides its header and tools with it, although the tools object keeps its
        // own active flag: showing the panel again brings the tools up too unless they were
        // switched off separately.
        panel.SetActive(false);

        // On the board: the highlight under the pointer and a faint cell for every hidden tile.
        var hover = new GameObject("EditorHover", groundRoot);
        // One object serves as the highlight for the whole board. It gets no position here, so it
        // has to be placed on a cell before it is shown.
        var hoverLook = hover.AddComponent<MeshRenderer>();
        hoverLook.mesh = MeshKind.RoundedCube;
        hoverLook.size = new Vector3(1f, 0.08f, 1f);
        hoverLook.castShadow = false;
        hoverLook.material = new Material(new Color(1f, 1f, 1f, 0.4f)) { emission = 0.6f };
        hover.SetActive(false);
        var ghosts = new List<GameObject>(BoardGeometry.TileCount);
        for (int i = 0; i < BoardGeometry.TileCount; i++)
        {
            var ghost = new GameObject($"EditorGhost{i}", groundRoot);
            // The same index and the same TilePosition as tile i of the scene, raised by 0.44, so
            // ghost i marks the cell of tile i. The position is local to the board root and stays
            // right wherever the root is moved.
            ghost.transform.localPosition = BoardGeometry.TilePosition(i) + new Vector3(0, 0.44f, 0);
            var look = ghost.AddComponent<MeshRenderer>();
            look.mesh = MeshKind.RoundedCube;
            look.size = new Vector3(0.9f, 0.1f, 0.9f);
            look.castShadow = false;
            // Each ghost gets a material of its own, so changing the look of one leaves the others
            // as they are.
            look.material = new Material(new Color(0.9f, 0.95f, 1f, 0.2f));
            ghost.SetActive(false);
            ghosts.Add(ghost);
        }

        game.EditorUI = panel;
        game.EditorTools = tools;
        game.EditorConfirmUI = confirm;
        game.EditorHover = hover;
        game.EditorGhosts = ghosts;
        game.SetPlayerPosBtn = row1[0];
        game.SetPassLevelTriggerBtn = row1[1];
        game.SetGroundBtn = row1[2];
        game.ShowHidePlayerBtn = row1[3];
        game.ResetGroundsBtn = row1[4];
        game.LoadPreLevelBtn = prev;
        game.LoadNextLevelBtn = next;
        game.EditorOpenCloseBtn = toggle;
        // The panel is already inactive by now, so the search has to include inactive objects to
        // reach the caption. The same holds for the play button's caption below.
        game.EditorOpenCloseText = toggle.GetComponentInChildren<Text>(includeInactive: true);
        game.SaveLevelBtn = save;
        game.LoadLevelBtn = load;
        game.PlayEditedLevelBtn = play;
        game.PlayEditedLevelText = play.GetComponentInChildren<Text>(includeInactive: true);
        game.SaveAnywayBtn = yes;
        game.CancelSaveBtn = no;
        game.EditedLevelInput = field;
        game.EditedLevelInputBtn = fieldBtn;
        game.EditorStatusText = status;
        game.EditorConfirmText = question;
        // FlipScene sets this field from the HUD before it calls Build, so the editor's label is
        // the one that stays.
        game.maxLevelText = maxLevel;
        // FlipScene does not set the box and the camera on the game itself, so dropping the call
        // to Build would lose these two references along with the editor. The camera must exist by
        // now for Camera.main to find it.
        game.player = box;
        game.mainCamera = Camera.main;
    }
}
