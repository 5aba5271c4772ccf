namespace Flip.Engine;

/// <summary>A one-line text entry. Keys reach it while it is focused; its label shows the text and a caret.</summary>
public sealed class InputField : Component
{
    /// <summary>Which characters typing may add.</summary>
    public enum CharacterValidation { None, Digits }

    private string _text = "";
    private bool _focused;
    // Just focused: the whole text counts as selected, so the first key replaces it.
    private bool _selected;

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == _text) return;
            _text = v;
            ShowText();
            foreach (var l in onValueChanged.ToArray()) l(_text);
        }
    }

    public int characterLimit { get; set; }
    public CharacterValidation characterValidation { get; set; }

    /// <summary>The label that shows the text (and a caret while focused).</summary>
    public Text? textComponent { get; set; }

    public bool isFocused
    {
        get => _focused;
        set
        {
            _focused = value;
            ShowText();
        }
    }

    public List<Action<string>> onValueChanged { get; } = new();
    public List<Action<string>> onEndEdit { get; } = new();

    /// <summary>Raised when Escape lets the field go: what was typed is given up.</summary>
    public List<Action<string>> onCancel { get; } = new();

    /// <summary>Takes the keys: the field a click lands on. Its text is selected, so typing replaces it.</summary>
    public void ActivateInputField()
    {
        _selected = _text.Length > 0;
        isFocused = true;
    }

    /// <summary>Lets the keys go without ending the edit (a click elsewhere).</summary>
    public void DeactivateInputField()
    {
        _selected = false;
        isFocused = false;
    }

    /// <summary>Escape: lets the keys go and gives up the edit; listeners may put the text back.</summary>
    public void Cancel()
    {
        DeactivateInputField();
        foreach (var l in onCancel.ToArray()) l(_text);
    }

    /// <summary>Types characters at the end, as keys do; those the validation refuses are dropped. False when none was taken.</summary>
    public bool TypeText(string typed)
    {
        if (!_focused || string.IsNullOrEmpty(typed)) return false;
        var kept = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (characterValidation == CharacterValidation.Digits && c is < '0' or > '9') continue;
            kept.Append(c);
        }
        if (kept.Length == 0) return false;
        var before = _text;
        text = (_selected ? "" : _text) + kept;
        _selected = false;
        return _text != before;
    }

    /// <summary>Backspace: removes the last character.</summary>
    public void DeleteBackward()
    {
        if (_focused && _text.Length > 0) text = _selected ? "" : _text[..^1];
        _selected = false;
    }

    /// <summary>Ends editing as pressing Enter does.</summary>
    public void Submit()
    {
        _selected = false;
        isFocused = false;
        foreach (var l in onEndEdit.ToArray()) l(_text);
    }

    private void ShowText()
    {
        if (textComponent != null) textComponent.text = _focused ? _text + "|" : _text;
    }

    /// <summary>The focused field of a world, if any.</summary>
    public static InputField? Focused(World world)
    {
        // The window asks every frame: look through the fields only, not every object of the scene.
        world.FindObjectsOfType(Fields);
        try
        {
            foreach (var f in Fields)
                if (f._focused && f.enabled) return f;
            return null;
        }
        finally { Fields.Clear(); }
    }

    [ThreadStatic] private static List<InputField>? _fields;
    private static List<InputField> Fields => _fields ??= new List<InputField>();
}
