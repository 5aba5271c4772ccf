using System.Collections;
using Flip.Engine;
using Flip.Game.Board;

namespace Flip.Game.Tests.Board;

public static class HostExtensions
{
    /// <summary>Starts a routine on the box, as the box does for the challenge clock.</summary>
    public static void StartRoutineOnBox(this HeadlessHost host, IEnumerator routine)
    {
        host.World.MakeCurrent();
        PlayerControl.instance!.StartCoroutine(routine);
    }
}
