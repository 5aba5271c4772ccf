namespace Flip.Engine;

/// <summary>A one-line text entry.</summary>
public sealed class InputField : Component
{
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == _text) return;
            _text = v;
            foreach (var l in onValueChanged.ToArray()) l(_text);
        }
    }

    public int characterLimit { get; set; }
    public bool isFocused { get; set; }
    public List<Action<string>> onValueChanged { get; } = new();
    public List<Action<string>> onEndEdit { get; } = new();

    /// <summary>Ends editing as pressing Enter does.</summary>
    public void Submit()
    {
        isFocused = false;
        foreach (var l in onEndEdit.ToArray()) l(_text);
    }
}
