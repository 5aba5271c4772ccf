/*
 * Checks the UI without drawing it: rectangles, clicks, grid layout, text input and the notice
 * that a hidden panel will soon be shown. The canvas is 640 by 1136 units with y pointing up, and
 * the expected rectangles follow from that. Tests build objects below the canvas and call the UI,
 * the layout or the field directly, so no frame has to run. Input fields stand outside the canvas,
 * as typing depends on focus and not on position.
 */
using System.Numerics;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class UiTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly GameObject _canvas;

    public UiTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Without a parent the button goes on the canvas. Of two that overlap, the one made later is
    /// in front, so the order of calls matters to click tests.
    /// </summary>
    private GameObject Button(string name, Vector2 pos, Vector2 size, Transform? parent = null, Action? onClick = null)
    {
        var go = new GameObject(name, parent ?? _canvas.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        return go;
    }

    [Fact]
    public void A_hidden_panel_said_to_show_soon_hands_out_its_texts_and_tells_once_of_its_models()
    {
        var panel = new GameObject("Panel", _canvas.transform);
        var label = new GameObject("Label", panel.transform).AddComponent<Text>();
        var plain = new GameObject("Plain", _canvas.transform);
        new GameObject("PlainLabel", plain.transform).AddComponent<Text>();
        var views = new GameObject("Views", panel.transform);
        new GameObject("View", views.transform).AddComponent<ModelView>();
        // The views are switched off on their own as well as through the panel, so the model must
        // be found below inactive children.
        views.SetActive(false);
        panel.SetActive(false);

        // A panel without models makes its texts ready and nothing more.
        _world.UI.ShowSoon(plain);
        Assert.False(_world.UI.TakeModelsSoon());
        // Also takes the plain panel's text out of the queue; otherwise it would come before the
        // label expected below.
        Assert.True(_world.UI.TakeShownSoon(out _));

        _world.UI.ShowSoon(panel);
        Assert.True(_world.UI.TakeShownSoon(out var text));
        Assert.Same(label, text);
        Assert.False(_world.UI.TakeShownSoon(out _));
        Assert.True(_world.UI.TakeModelsSoon());
        // Taking the notice clears it, so one ShowSoon is reported once.
        Assert.False(_world.UI.TakeModelsSoon());
    }

    [Fact]
    public void Anchored_rectangles_resolve_in_the_reference_resolution()
    {
        var go = new GameObject("top", _canvas.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0, -20);
        rt.sizeDelta = new Vector2(200, 50);
        // x is 320 - 100 = 220. The top edge is 1136 - 20 = 1116, and 50 of height below it gives
        // y = 1066.
        Assert.Equal(new Rect(220, 1066, 200, 50), rt.WorldRect);

        var full = new GameObject("full", _canvas.transform).AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        // Margins of 10 on each side leave 640 - 20 = 620 by 1136 - 20 = 1116.
        Assert.Equal(new Rect(10, 10, 620, 1116), full.WorldRect);
    }

    [Fact]
    public void A_click_goes_to_the_top_most_button_and_panels_block_what_is_under_them()
    {
        var clicks = new List<string>();
        Button("below", Vector2.Zero, new Vector2(200, 200), onClick: () => clicks.Add("below"));
        Button("above", Vector2.Zero, new Vector2(100, 100), onClick: () => clicks.Add("above"));
        var centre = new Vector2(320, 568);

        _world.UI.Click(centre);
        // 80 to the right is outside the upper button, which reaches 50 from the centre, and
        // inside the lower one, which reaches 100.
        _world.UI.Click(centre + new Vector2(80, 0));
        Assert.Equal(["above", "below"], clicks);

        // An image without a button, over the whole canvas: it takes the click, so Click returns
        // null and neither listener runs.
        var panel = new GameObject("panel", _canvas.transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>();
        Assert.Null(_world.UI.Click(centre));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Hidden_or_non_interactable_buttons_take_no_clicks()
    {
        int n = 0;
        var b = Button("b", Vector2.Zero, new Vector2(100, 100), onClick: () => n++);
        b.GetComponent<Button>()!.interactable = false;
        Assert.Null(_world.UI.ClickByName("b"));
        b.GetComponent<Button>()!.interactable = true;
        b.SetActive(false);
        Assert.Null(_world.UI.ClickByName("b"));
        b.SetActive(true);
        Assert.NotNull(_world.UI.ClickByName("b"));
        // Only the last click counted, so the two refused ones did not reach the listener.
        Assert.Equal(1, n);
    }

    [Fact]
    public void Grid_layout_places_cells_in_rows_from_the_top_left()
    {
        var grid = new GameObject("grid", _canvas.transform);
        var rt = grid.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(300, 300);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(100, 100);
        layout.constraintCount = 3;
        // The buttons start at size 1 by 1 and position zero, so the rectangles below can only
        // come from the layout.
        var cells = Enumerable.Range(0, 4).Select(i => Button($"c{i}", Vector2.Zero, Vector2.One, grid.transform)).ToList();
        layout.Layout();
        var origin = rt.WorldRect;
        Assert.Equal(new Rect(origin.x, origin.yMax - 100, 100, 100), cells[0].GetComponent<RectTransform>()!.WorldRect);
        // With three columns, index 3 is the first cell of the second row. Rows go down from yMax,
        // so its lower edge is at yMax - 200.
        Assert.Equal(new Rect(origin.x, origin.yMax - 200, 100, 100), cells[3].GetComponent<RectTransform>()!.WorldRect);
    }

    [Fact]
    public void Input_field_keeps_to_its_limit_and_reports_edits()
    {
        var field = new GameObject("field").AddComponent<InputField>();
        field.characterLimit = 5;
        string? ended = null;
        field.onEndEdit.Add(t => ended = t);
        field.text = "1234567";
        // Hands the text, already cut from seven characters to five, to the onEndEdit listeners.
        field.Submit();
        Assert.Equal("12345", ended);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_only_and_a_digit_field_drops_letters()
    {
        var label = new GameObject("label").AddComponent<Text>();
        var field = new GameObject("field").AddComponent<InputField>();
        field.characterValidation = InputField.CharacterValidation.Digits;
        field.characterLimit = 4;
        field.textComponent = label;
        field.text = "12";
        // Without focus the text is refused and "12" stays, as the check after the letters shows.
        Assert.False(field.TypeText("3"));
        Assert.Null(InputField.Focused(_world));

        field.ActivateInputField();
        Assert.Same(field, InputField.Focused(_world));
        // No character passes the digit rule, so the selected text is not replaced either.
        Assert.False(field.TypeText("ab"));
        Assert.Equal("12", field.text);
        // The text is selected when the field takes the keys: the first digit replaces it.
        Assert.True(field.TypeText("7x8"));
        // The x is dropped, and 7 and 8 replace the selected "12". The bar is shown in the label
        // only while the field has focus; it is not part of text.
        Assert.Equal("78|", label.text);
        // The limit of 4 leaves room for two more: "78" takes 9 and 0, and the 1 is dropped.
        field.TypeText("901");
        Assert.Equal("7890", field.text);
        field.DeleteBackward();
        Assert.Equal("789", field.text);
        field.Submit();
        Assert.False(field.isFocused);
        Assert.Equal("789", label.text);
        // Submit took the focus away, so this deletes nothing.
        field.DeleteBackward();
        Assert.Equal("789", field.text);
    }
}
