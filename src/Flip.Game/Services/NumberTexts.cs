namespace Flip.Game.Services;

/// <summary>Texts of whole numbers made ahead of the moment they are shown: a counter that goes up during play (a
/// star picked up in the middle of a roll) shows its new value without making a string in that frame.</summary>
public sealed class NumberTexts
{
    private readonly Dictionary<int, string> _made = new();

    /// <summary>Makes the texts of <paramref name="count"/> numbers from <paramref name="from"/> on, in place of those
    /// made before.</summary>
    public void Prepare(int from, int count)
    {
        _made.Clear();
        for (int n = from; n < from + count; n++) _made[n] = n.ToString();
    }

    /// <summary>The text of <paramref name="n"/>, as <see cref="int.ToString()"/> writes it.</summary>
    public string Of(int n) => _made.TryGetValue(n, out var text) ? text : n.ToString();
}
