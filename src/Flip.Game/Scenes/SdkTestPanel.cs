using System.Numerics;
using Flip.Engine;
using Flip.Game.Promo;
using Flip.Game.Sdk;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The SDK test panel of the developer option: a strip at the top of the screen with twelve buttons and
/// the two live values, on a canvas of its own that survives scene loads, under the SDK canvas so the promotion
/// spots it opens show over it. It hides while one of the game's panels is open.</summary>
public static class SdkTestPanel
{
    public const string CanvasName = "SdkTestCanvas";
    public const string PanelName = "MyTestBtns";
    /// <summary>
    /// Derived from the SDK canvas's order, giving 95, so the panel stays beneath it if that order
    /// changes.
    /// </summary>
    public const int SortingOrder = SdkRoot.SortingOrder - 5;

    /// <summary>
    /// Order matters: Build assigns the buttons to fields by index, so an entry moved here without
    /// its index there compiles but lands in the wrong field. A thirteenth entry would open a
    /// fourth row at y -106, on top of the labels at -104.
    /// </summary>
    private static readonly (string Name, string Caption)[] Buttons =
    [
        ("initUnityBtn", "Init Unity"), ("initFirebaseBtn", "Init Firebase"), ("initAdmobBtn", "Init AdMob"), ("loadUnityVideoBtn", "Load Unity"),
        ("showUnityVideoBtn", "Show Unity"), ("loadAdmobInterBtn", "Load AdMob"), ("showAdmobInterBtn", "Show AdMob"), ("showIconAdBtn", "Show Icon"),
        ("showVideoAdBtn", "Show Video"), ("downloadIconBtn", "Get Icons"), ("downloadVideoBtn", "Get Videos"), ("showAdmobInspBtn", "Inspector"),
    ];

    public static MyTestBtns Build(World world, MyIconAd icon, MyVideoAd video)
    {
        var canvasObj = new GameObject(CanvasName, null, world);
        canvasObj.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Component.DontDestroyOnLoad(canvasObj);
        var panel = SdkUi.Rect(canvasObj.transform, PanelName, new Vector2(0.5f, 1), new Vector2(0, -134), new Vector2(632, 260));
        SdkUi.Paint(panel, new Color(0.05f, 0.08f, 0.16f, 0.82f), radius: 18, takesClicks: true);
        SdkUi.Label(panel.transform, "SdkTestTitle", "SDK test panel", new Vector2(0, 112), new Vector2(600, 30), 22, SdkUi.Gold);

        var made = new Button[Buttons.Length];
        for (int i = 0; i < Buttons.Length; i++)
        {
            int column = i % 4, row = i / 4;
            var pos = new Vector2(-234 + column * 156, 68 - row * 58);
            var (top, bottom) = row switch
            {
                0 => (SdkUi.Quiet, SdkUi.QuietBottom),
                1 => (SdkUi.Go, SdkUi.GoBottom),
                _ => (SdkUi.Gold, SdkUi.GoldBottom),
            };
            made[i] = SdkUi.PillButton(panel.transform, Buttons[i].Name, Buttons[i].Caption, pos, new Vector2(148, 50), top, bottom, 21);
        }

        SdkUi.Label(panel.transform, "showIconAdCaption", "showIconAd", new Vector2(-200, -104), new Vector2(180, 30), 20, SdkUi.Unlit, bold: false);
        var iconText = SdkUi.Label(panel.transform, "showIconAdText", "", new Vector2(-60, -104), new Vector2(100, 30), 20, Color.white);
        var urlText = SdkUi.Label(panel.transform, "showURLText", "", new Vector2(150, -104), new Vector2(310, 30), 16, Color.white, bold: false);
        // Drawn over the game's panels, it would cover their close buttons: it steps aside while one is open.
        canvasObj.AddComponent<StepAsideForPanels>().target = panel;

        return panel.AddComponent(new MyTestBtns
        {
            myIconAD = icon,
            myVideoAD = video,
            initUnityBtn = made[0], initFirebaseBtn = made[1], initAdmobBtn = made[2], loadUnityVideoBtn = made[3],
            showUnityVideoBtn = made[4], loadAdmobInterBtn = made[5], showAdmobInterBtn = made[6], showIconAdBtn = made[7],
            showVideoAdBtn = made[8], downloadIconBtn = made[9], downloadVideoBtn = made[10], showAdmobInspBtn = made[11],
            showIconAdText = iconText,
            showURLText = urlText,
        });
    }
}
