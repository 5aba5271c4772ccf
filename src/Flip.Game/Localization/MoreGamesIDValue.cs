using Flip.Engine;

namespace Flip.Game.Localization;

/// <summary>Numbers a list entry: "NO." and the place of the entry (its parent) among its siblings, from 1.</summary>
public sealed class MoreGamesIDValue : Component
{
    public Text? idText;

    protected override void Awake()
    {
        idText = GetComponent<Text>();
        if (idText == null)
        {
            Log.Warning($"MoreGamesIDValue on \"{name}\" has no text to number");
            return;
        }
        var entry = transform.parent;
        var list = entry?.parent;
        int place = list == null || entry == null ? 1 : IndexOf(list, entry) + 1;
        idText.text = "NO." + place;
    }

    private static int IndexOf(Transform list, Transform child)
    {
        for (int i = 0; i < list.childCount; i++)
            if (list.GetChild(i) == child) return i;
        return 0;
    }
}
