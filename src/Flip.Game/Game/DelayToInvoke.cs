using System.Collections;
using Flip.Engine;

namespace Flip.Game;

/// <summary>The game's delayed action: a routine that waits and then runs the action once.</summary>
public static class DelayToInvoke
{
    /// <summary>Nothing happens until the routine is started on a component; a zero delay waits for the next frame.</summary>
    public static IEnumerator DelayToInvokeDo(Action action, float seconds)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        else yield return null;
        action();
    }
}
