/*
 * Builds the ad-removal panel in code and registers it as a template under a fixed name, so the
 * tree comes from a build method and not a scene file. The build lays two views over one card, the
 * offer and the running countdown, with only the offer switched on. Small helpers make the tier
 * tiles and the badge, and each tile hands back the text and marker that change later. Those
 * references go into the RemoveAdsUI component, which does the rest at run time: clicks, minutes,
 * tier colours and countdown. The root stays inactive until that hand-over is done, so the order
 * of the steps matters.
 */
using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Sdk;

/// <summary>The template "RemoveAdsUI": a dim backdrop, a card with a crossed-out "AD" badge and two views. The offer
/// shows the three tiers as dark tiles (minutes and a marker, lit green for the tier a video gives now), a watch button
/// and a close button; the running view shows the countdown on a dark pill and an OK button.</summary>
public static class RemoveAdsPanel
{
    public const string Name = "RemoveAdsUI";

    /// <summary>
    /// Shared by the tier tiles and the countdown pill. RemoveAdsUI.NotChosen is picked to stay
    /// readable on this dark shade, so a lighter one costs contrast.
    /// </summary>
    private static readonly Color Tile = new(0.05f, 0.07f, 0.14f, 1f);
    private static readonly Color TileBottom = new(0.1f, 0.14f, 0.26f, 1f);
    private static readonly Color TileInk = new(0.82f, 0.87f, 0.96f, 1f);
    private static readonly Color Badge = new(0.86f, 0.24f, 0.24f, 1f);
    private static readonly Color BadgeBottom = new(0.85f, 0.18f, 0.28f, 1f);
    private static readonly Color Red = new(0.93f, 0.3f, 0.3f, 1f);
    private static readonly Color RedBottom = new(0.78f, 0.16f, 0.2f, 1f);

    /// <summary>
    /// Has to run before the template is first asked for by its name.
    /// </summary>
    public static void Register() => Resources.Register(new Prefab(Name, Build));

    private static void Build(GameObject root)
    {
        // Built switched off so the panel wakes with every field in place.
        root.SetActive(false);
        SdkUi.Fill(root);
        SdkUi.Backdrop(root.transform);
        var card = SdkUi.Card(root.transform, new Vector2(560, 740)).transform;
        NoAdsBadge(card, new Vector2(0, 360), 132);

        var offer = SdkUi.Fill(new GameObject("removeAdsPanel", card));
        SdkUi.Label(offer.transform, "RemoveAdsTitle", "No Ads", new Vector2(0, 232), new Vector2(480, 70), 54, SdkUi.Ink);
        SdkUi.Label(offer.transform, "RemoveAdsMessage", "Watch a video, play without ads", new Vector2(0, 172), new Vector2(500, 44), 28, SdkUi.SoftInk, bold: false);
        // Tiers A, B and C answer to levels 1, 2 and 3 in UpdateRemoveAdsLevelShow. Centres 170
        // apart with tiles 150 wide leave gaps of 20.
        var (textA, pointA) = TierTile(offer.transform, "A", "Video 1", -170);
        var (textB, pointB) = TierTile(offer.transform, "B", "Video 2", 0);
        var (textC, pointC) = TierTile(offer.transform, "C", "Video 3", 170);
        SdkUi.Label(offer.transform, "RemoveAdsHint", "Each video in a row gives a longer break", new Vector2(0, -150), new Vector2(500, 40), 24, SdkUi.SoftInk, bold: false);
        var watch = SdkUi.PillButton(offer.transform, "watchBtn", "Watch video", new Vector2(0, -250), new Vector2(380, 104), SdkUi.Go, SdkUi.GoBottom, 42);
        // The caption is empty because the cross is a child image, so there is no text here to
        // translate.
        var close = SdkUi.PillButton(offer.transform, "closeBtn", "", new Vector2(236, 326), new Vector2(80, 80), Red, RedBottom);
        var cross = SdkUi.Rect(close.transform, "closeBtnIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50));
        SdkUi.Paint(cross, Color.white).sprite = "close";

        var running = SdkUi.Fill(new GameObject("removedAdsPanel", card));
        SdkUi.Label(running.transform, "RemovedAdsTitle", "Ads are off", new Vector2(0, 232), new Vector2(480, 70), 54, SdkUi.Ink);
        SdkUi.Label(running.transform, "RemovedAdsMessage", "Enjoy the game without ads", new Vector2(0, 172), new Vector2(500, 44), 28, SdkUi.SoftInk, bold: false);
        var pill = SdkUi.Rect(running.transform, "RemovedAdsTimePill", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(460, 120));
        // The radius 60 is half the pill's height of 120, which rounds the ends fully; change both
        // together.
        var pillImage = SdkUi.Paint(pill, Tile, TileBottom, 60);
        pillImage.outlineWidth = 4;
        pillImage.outlineColor = SdkUi.Go;
        // Only the label shows at first; the countdown's ShowLine replaces the text with label and
        // time.
        var left = SdkUi.Label(pill.transform, "removedAdsLeftTimeText", RemoveAdsUI.TimeLeftLabel(), Vector2.Zero, new Vector2(440, 100), 46, Color.white);
        SdkUi.Label(running.transform, "RemovedAdsHint", "Ads come back when the time is up", new Vector2(0, -100), new Vector2(500, 40), 24, SdkUi.SoftInk, bold: false);
        var ok = SdkUi.PillButton(running.transform, "okBtn", "OK", new Vector2(0, -250), new Vector2(300, 104), SdkUi.Go, SdkUi.GoBottom, 44);
        // Both views fill the same card, so one must be off. RemoveAdsUI does not swap them
        // itself; whoever opens the running period does it through the two panel fields.
        running.SetActive(false);

        // The component reaches its parts through these fields, not by object name. It skips null
        // ones silently, so a forgotten assignment gives a dead button or a blank text, not an
        // error.
        var ui = root.AddComponent<RemoveAdsUI>();
        ui.removeAdsPanel = offer;
        ui.removedAdsPanel = running;
        (ui.removeAdsTimeAText, ui.pointA) = (textA, pointA);
        (ui.removeAdsTimeBText, ui.pointB) = (textB, pointB);
        (ui.removeAdsTimeCText, ui.pointC) = (textC, pointC);
        ui.removedAdsLeftTimeText = left;
        ui.watchBtn = watch;
        ui.closeBtn = close;
        ui.okBtn = ok;
        // Needs the tier fields above. Tier A turns green and the others stay grey; without this
        // call all three would be grey until a level is set.
        ui.UpdateRemoveAdsLevelShow(1);
        Localization.SceneTextKeys.Apply(root);
        // Waking runs OnEnable, which adds the click listeners once only and fills in the minutes.
        // Woken before the buttons were assigned, it would mark itself wired and never attach
        // them.
        root.SetActive(true);
    }

    /// <summary>A dark tile with the tier's marker on top, its minutes in big digits and "min" below, captioned under it.</summary>
    private static (Text minutes, Image marker) TierTile(Transform parent, string tier, string caption, float x)
    {
        var tile = SdkUi.Rect(parent, "Tier" + tier, new Vector2(0.5f, 0.5f), new Vector2(x, 20), new Vector2(150, 196));
        var image = SdkUi.Paint(tile, Tile, TileBottom, 26);
        image.outlineWidth = 3;
        image.outlineColor = new Color(1, 1, 1, 0.9f);
        var dot = SdkUi.Rect(tile.transform, "point" + tier, new Vector2(0.5f, 0.5f), new Vector2(0, 66), new Vector2(30));
        var marker = SdkUi.Paint(dot, RemoveAdsUI.NotChosen, radius: 15);
        // Left blank here; OnEnable writes the minutes from the ads facade, and without a facade
        // the tile shows none.
        var minutes = SdkUi.Label(tile.transform, "removeAdsTime" + tier + "Text", "", new Vector2(0, 0), new Vector2(140, 84), 72, RemoveAdsUI.NotChosen);
        SdkUi.Label(tile.transform, "Tier" + tier + "Unit", "min", new Vector2(0, -58), new Vector2(140, 36), 28, TileInk, bold: false);
        SdkUi.Label(parent, "Tier" + tier + "Caption", caption, new Vector2(x, -100), new Vector2(160, 34), 24, SdkUi.SoftInk);
        return (minutes, marker);
    }

    /// <summary>A red badge with "AD" struck through.</summary>
    private static void NoAdsBadge(Transform card, Vector2 position, float diameter)
    {
        // Text and slash scale with the diameter: at 132 the letters are about 53 high and the
        // slash about 103 across.
        var badge = SdkUi.Badge(card, "NoAdsIcon", position, diameter, Badge, BadgeBottom);
        // "AD" struck through is read as a sign, the same in every language.
        SdkUi.Label(badge.transform, "NoAdsIconText", "AD", Vector2.Zero, new Vector2(diameter, diameter * 0.6f), diameter * 0.4f, Color.white).language = "en";
        var slash = SdkUi.Rect(badge.transform, "NoAdsIconSlash", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.78f));
        SdkUi.Paint(slash, Color.white).sprite = "slash";
    }
}
