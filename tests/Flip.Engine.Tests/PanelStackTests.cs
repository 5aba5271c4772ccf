using System.Numerics;

namespace Flip.Engine.Tests;

/// <summary>The stack of what is shown over the board: its order, what hides what, and who takes the presses.</summary>
public sealed class PanelStackTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly GameObject _canvas;
    private readonly List<string> _presses = new();

    public PanelStackTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    private static readonly Vector2 Centre = new(320, 568);

    /// <summary>A full-screen panel with a button of its own in the middle; hidden until shown.</summary>
    private GameObject Panel(string name, PanelKind kind = PanelKind.Card, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? _canvas.transform);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>();
        var button = new GameObject(name + "Btn", go.transform);
        button.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>().onClick.AddListener(() => _presses.Add(name));
        go.SetActive(false);
        // Its own full-screen image is its dim.
        Engine.Panel.Register(go, kind, backdrop: go);
        return go;
    }

    private string[] Stack() => _world.Panels.Shown.Select(p => p.name + (p.Covered ? " (hidden)" : "")).ToArray();

    private bool Drawn(GameObject go) => _world.UI.CollectDrawOrder().Any(g => g.gameObject == go);

    [Fact]
    public void Panels_stack_as_they_show_and_a_card_hides_the_cards_under_it_down_to_a_screen()
    {
        var home = Panel("home", PanelKind.Screen);
        var settings = Panel("settings");
        var confirm = Panel("confirm");
        Assert.True(_world.Panels.IsEmpty);

        home.SetActive(true);
        settings.SetActive(true);
        Assert.Equal(["home", "settings"], Stack());
        confirm.SetActive(true);
        Assert.Equal(["home", "settings (hidden)", "confirm"], Stack());
        // Hidden but for its dim, so what lies under it stays dimmed as it was.
        Assert.True(Drawn(settings));
        Assert.False(Drawn(settings.transform.GetChild(0).gameObject));
        Assert.True(Drawn(home.transform.GetChild(0).gameObject));
        Assert.Null(_world.UI.ClickByName("settingsBtn"));

        // Closing the top brings the one below back as it was.
        confirm.SetActive(false);
        Assert.Equal(["home", "settings"], Stack());
        Assert.True(Drawn(settings.transform.GetChild(0).gameObject));

        // Shown again, a panel goes back on top.
        confirm.SetActive(true);
        settings.SetActive(false);
        settings.SetActive(true);
        Assert.Equal(["home", "confirm (hidden)", "settings"], Stack());

        // Destroyed, it leaves the stack.
        GameObject.Destroy(settings);
        _world.Tick(1 / 60f);
        Assert.Equal(["home", "confirm"], Stack());
    }

    [Fact]
    public void A_hidden_card_drawn_later_than_its_cover_loses_its_dim_too_so_the_cover_is_seen_and_pressed()
    {
        var pass = Panel("pass");
        var shop = Panel("shop");
        shop.SetActive(true);
        pass.SetActive(true);
        Assert.Equal(["shop (hidden)", "pass"], Stack());
        Assert.False(Drawn(shop));
        _world.UI.Click(Centre);
        Assert.Equal(["pass"], _presses);
    }

    [Fact]
    public void Only_the_top_panel_takes_presses_and_a_button_on_no_panel_keeps_working()
    {
        var free = new GameObject("banner", _canvas.transform);
        var rt = free.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(600, 80);
        free.AddComponent<Image>();
        free.AddComponent<Button>().onClick.AddListener(() => _presses.Add("banner"));
        var home = Panel("home", PanelKind.Screen);
        var settings = Panel("settings");
        home.SetActive(true);
        settings.SetActive(true);
        // The banner is drawn over the panels: it is theirs to share.
        free.transform.SetParent(null, false);
        free.transform.SetParent(_canvas.transform, false);

        Assert.Null(_world.UI.ClickByName("homeBtn"));
        Assert.NotNull(_world.UI.ClickByName("settingsBtn"));
        _world.UI.Click(Centre);
        _world.UI.Click(new Vector2(320, 20));
        Assert.Equal(["settings", "settings", "banner"], _presses);
        Assert.False(_world.UI.DragReachesBoard(new Vector2(100, 900)));

        settings.SetActive(false);
        _world.UI.Click(Centre);
        Assert.Equal("home", _presses[^1]);
        home.SetActive(false);
        Assert.True(_world.UI.DragReachesBoard(new Vector2(100, 900)));
        Assert.False(_world.UI.DragReachesBoard(new Vector2(320, 20)));
    }

    [Fact]
    public void A_note_holds_the_board_but_leaves_the_panels_their_presses()
    {
        var card = Panel("card");
        var note = new GameObject("note", _canvas.transform);
        note.AddComponent<RectTransform>().sizeDelta = new Vector2(20, 20);
        Engine.Panel.Register(note, PanelKind.Note);
        Assert.False(_world.Panels.IsEmpty);
        card.SetActive(true);
        note.SetActive(false);
        note.SetActive(true);
        Assert.Equal(["card", "note"], Stack());
        Assert.Equal("card", _world.Panels.Top!.name);
        Assert.NotNull(_world.UI.ClickByName("cardBtn"));
        card.SetActive(false);
        Assert.Null(_world.Panels.Top);
        Assert.False(_world.Panels.IsEmpty);
    }

    [Fact]
    public void A_panel_of_a_layer_drawn_lower_goes_under_one_drawn_higher_whenever_it_shows()
    {
        var adsCanvas = new GameObject("AdsCanvas");
        adsCanvas.AddComponent<Canvas>().sortingOrder = 100;
        var ad = Panel("ad", parent: adsCanvas.transform);
        var pass = Panel("pass");
        var shop = Panel("shop");
        shop.SetActive(true);
        ad.SetActive(true);
        pass.SetActive(true);
        Assert.Equal(["shop (hidden)", "pass (hidden)", "ad"], Stack());
        Assert.Null(_world.UI.ClickByName("passBtn"));
        _world.UI.Click(Centre);
        Assert.Equal(["ad"], _presses);
        ad.SetActive(false);
        Assert.Equal(["shop (hidden)", "pass"], Stack());
    }
}
