using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The skins shop: the nine skins in a 3 x 3 grid, each shown as it looks on the board, with its lock,
/// the selection frame, the random unlock for a video and the close button. Also the notes beside the HUD's skin
/// and IQ buttons that say what their red dots are for.</summary>
public sealed class SkinShopPanel
{
    public static readonly Color Frame = new(1f, 0.78f, 0.1f);
    private static readonly Color Cell = new(0.92f, 0.95f, 1f);
    private static readonly Color CellBottom = new(0.8f, 0.87f, 0.98f);

    public required GameObject SkinUI;
    public required Button QuitSkinBtn, VideoUnlockBtn;
    public required List<Button> Page1BoxBtns;
    public required List<GameObject> Page1LockBoxs;
    public required Transform selectObj;

    // The card covers the level's corners, offers and row 2 whole, and stays under the star counter.
    private const float CardY = -18, GridY = 40, PreviewY = 14;

    /// <summary>Where a skin's button stands in the grid, from the grid's centre.</summary>
    private static Vector2 CellPosition(TypesID skin) => new(((int)skin % 3 - 1) * 178, (1 - (int)skin / 3) * 208);

    /// <summary>The centre of a skin's picture in the shop, in interface units from the middle of the screen.</summary>
    public static Vector2 PreviewCentre(TypesID skin) => CellPosition(skin) + new Vector2(0, CardY + GridY + PreviewY);

    public static SkinShopPanel Build(Transform canvas, Hud hud)
    {
        var (panel, card) = Panels.Modal(canvas, "SkinUI", new Vector2(620, 940), CardY, 0.55f);
        Panels.Title(card.transform, "SkinTitle", "Skins", -62, 56);
        var quit = Ui.Button(card.transform, "QuitSkinBtn", new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(76, 76), Panels.Red, icon: "close");

        var grid = Ui.Rect(card.transform, "SkinGrid", new Vector2(0.5f, 0.5f), new Vector2(0, GridY), new Vector2(516, 606));
        var buttons = new List<Button>();
        var locks = new List<GameObject>();
        foreach (var skin in Enum.GetValues<TypesID>())
        {
            var cell = Ui.Rect(grid.transform, skin + "Btn", new Vector2(0.5f, 0.5f), CellPosition(skin), new Vector2(162, 192));
            var bg = Ui.Image(cell, Cell, 26, blocksClicks: true);
            bg.gradientBottom = CellBottom;
            var button = cell.AddComponent<Button>();
            cell.AddComponent<TypeId>().typeID = skin;
            var preview = Preview(cell.transform, skin + "Preview", skin, new Vector2(0, PreviewY), new Vector2(150, 160), spin: false);
            if (skin == TypesID.Default) preview.model!.transform.GetChild(0).gameObject.AddComponent<UIDefaultPlayerColor>();
            Ui.Label(cell.transform, skin + "Name", SkinModels.Title(skin), new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(142, 38), 25, Ui.Ink);
            var lockMark = Ui.Fill(cell.transform, skin + "Lock");
            Ui.Image(lockMark, new Color(0.08f, 0.12f, 0.26f, 0.55f), 26);
            var padlock = Ui.Rect(lockMark.transform, skin + "LockIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(64, 64));
            Ui.Image(padlock, Color.white, sprite: "lock");
            lockMark.SetActive(false);
            buttons.Add(button);
            locks.Add(lockMark);
        }
        // The frame hangs on the selected skin's button, over its picture and lock.
        var frame = Ui.Rect(buttons[0].transform, "selectObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(174, 204));
        var frameImage = Ui.Image(frame, new Color(1, 1, 1, 0), 30);
        frameImage.outlineWidth = 7;
        frameImage.outlineColor = Frame;
        var tick = Ui.Rect(frame.transform, "selectTick", new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(44, 44));
        Ui.Image(tick, Frame, 22);
        var tickIcon = Ui.Rect(tick.transform, "selectTickIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        Ui.Image(tickIcon, Color.white, sprite: "check");

        var unlock = Panels.Wide(card.transform, "VideoUnlockBtn", "Unlock a skin", new Vector2(0, -360), Panels.Purple, 380, 100, icon: "video");
        unlock.GetComponentInChildren<Text>(includeInactive: true)!.rectTransform.anchoredPosition = new Vector2(24, 0);
        unlock.gameObject.AddComponent<ButtonTint>();
        panel.SetActive(false);

        // Above the corner buttons, inside the screen: the IQ button is in the right corner.
        Note(hud.SkinTipsUI.transform, "SkinTipsNote", "New skins!", ScreenPlaces.SkinNote, new System.Numerics.Vector2(90, 158));
        Note(hud.IQTipsUI.transform, "IQTipsNote", "IQ test!", ScreenPlaces.IQNote, new System.Numerics.Vector2(618, 158));

        return new SkinShopPanel
        {
            SkinUI = panel, QuitSkinBtn = quit, VideoUnlockBtn = unlock, Page1BoxBtns = buttons, Page1LockBoxs = locks,
            selectObj = frame.transform,
        };
    }

    /// <summary>A skin standing in the interface as it stands on the board; <paramref name="spin"/> turns it slowly.</summary>
    public static ModelView Preview(Transform parent, string name, TypesID skin, Vector2 pos, Vector2 size, bool spin, float viewHeight = 2.9f)
    {
        var go = Ui.Rect(parent, name, new Vector2(0.5f, 0.5f), pos, size);
        var view = go.AddComponent<ModelView>();
        view.raycastTarget = false;
        view.viewHeight = viewHeight;
        // The view looks at the turntable; the skin turns on it.
        var table = new GameObject(name + "Table", go.transform) { layer = Layers.NameToLayer("UI") };
        var model = SkinModels.Build(skin, table.transform, skin + "Model", forInterface: true);
        if (spin) model.AddComponent<Services.Rotate>();
        view.model = table;
        return view;
    }

    /// <summary>A note beside a feature button's red dot (whose centre is <paramref name="dotCentre"/>), saying what
    /// is new there, in its place.</summary>
    private static void Note(Transform dot, string name, string text, Rect place, Vector2 dotCentre)
    {
        var size = new Vector2(place.width - 4, place.height - 4);
        Ribbon(dot, name, text, new Vector2(0.5f, 0.5f), ScreenPlaces.Centre(place) - dotCentre, size, new Color(0.8f, 0.2f, 0.2f), 22);
        var note = dot.Find(name)!;
        note.gameObject.GetComponent<Image>()!.cornerRadius = 12;
        note.Find(name + "Text")!.gameObject.GetComponent<RectTransform>()!.sizeDelta = size - new Vector2(22, 12);
    }

    /// <summary>A rounded, white-edged strip of colour with a line of text on it.</summary>
    public static void Ribbon(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float fontSize)
    {
        var ribbon = Ui.Rect(parent, name, anchor, pos, size);
        var bg = Ui.Image(ribbon, color, MathF.Min(16, size.Y / 2));
        bg.outlineWidth = 3;
        bg.outlineColor = new Color(1, 1, 1, 0.9f);
        var label = Ui.Label(ribbon.transform, name + "Text", text, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(14, 12), fontSize, outline: 2);
        // Where a language needs two lines the ribbon grows to hold them.
        ribbon.AddComponent<GrowsWithText>().caption = label;
    }

    public void Wire(Game game)
    {
        game.SkinUI = SkinUI;
        game.QuitSkinBtn = QuitSkinBtn;
        game.VideoUnlockBtn = VideoUnlockBtn;
        game.Page1BoxBtns = Page1BoxBtns;
        game.Page1LockBoxs = Page1LockBoxs;
        game.selectObj = selectObj;
    }
}
