using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>
/// One preload entry: which template to pre-create, how many, and after how many seconds.
/// Both pools declare their own nested entry type on top of this one.
/// </summary>
public class MyPreloadPrefab
{
    public Prefab? Prefab;
    public int Amount = 5;
    public int delay = 0;
}
