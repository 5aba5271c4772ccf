using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>Centres the board: each empty edge row or column shifts the board root half a cell towards it.</summary>
public sealed class GroundPosSetting : Component
{
    public List<GameObject> TopLines1 = new(), TopLines2 = new(), TopLines3 = new(), TopLines4 = new();
    public List<GameObject> DownLines1 = new(), DownLines2 = new(), DownLines3 = new(), DownLines4 = new();
    public List<GameObject> LeftLines1 = new(), LeftLines2 = new(), LeftLines3 = new();
    public List<GameObject> RightLines1 = new(), RightLines2 = new(), RightLines3 = new();
    public float offsetX, offsetZ;

    protected override void OnEnable()
    {
        transform.localPosition = Vector3.Zero;
        offsetX = 0;
        offsetZ = 0;
        offsetZ += 0.5f * EmptyRun(TopLines1, TopLines2, TopLines3, TopLines4);
        offsetZ -= 0.5f * EmptyRun(DownLines1, DownLines2, DownLines3, DownLines4);
        offsetX -= 0.5f * EmptyRun(LeftLines1, LeftLines2, LeftLines3);
        offsetX += 0.5f * EmptyRun(RightLines1, RightLines2, RightLines3);
        transform.localPosition += new Vector3(offsetX, 0, offsetZ);
    }

    protected override void OnDisable() => transform.position = Vector3.Zero;

    /// <summary>How many lines from the edge inward are empty, stopping at the first with a shown tile.</summary>
    private static int EmptyRun(params List<GameObject>[] lines)
    {
        int n = 0;
        foreach (var line in lines)
        {
            if (!IsEmpty(line)) break;
            n++;
        }
        return n;
    }

    private static bool IsEmpty(List<GameObject> line)
    {
        foreach (var tile in line)
            if (tile != null && tile.activeSelf) return false;
        return true;
    }
}
