using System.Collections;
using Flip.Engine;

namespace Flip.Game.Board;

/// <summary>The default skin's preview in the interface: while shown it takes a fresh random colour every 2 s, as
/// the box does at each level. For show only: the player colour is not touched.</summary>
public sealed class UIDefaultPlayerColor : Component
{
    public const float CycleSeconds = 2f;

    public float colorH, colorS, colorV;
    public Material? playerMaterial;
    public bool isShow;

    private static readonly WaitForSeconds Cycle = new(CycleSeconds);
    private Routine? _cycle;

    protected override void Start() => playerMaterial ??= GetComponentInChildren<MeshRenderer>()?.material;

    protected override void OnEnable()
    {
        isShow = true;
        _cycle = StartCoroutine(ColorCycle());
    }

    protected override void OnDisable()
    {
        isShow = false;
        StopCoroutine(_cycle);
        _cycle = null;
    }

    private IEnumerator ColorCycle()
    {
        while (true)
        {
            yield return Cycle;
            if (!isShow) yield break;
            colorH = Device.Random.Range(0f, 1f);
            colorS = Device.Random.Range(0.6f, 0.9f);
            colorV = Device.Random.Range(0.7f, 0.9f);
            if (playerMaterial != null) playerMaterial.color = Color.HSVToRGB(colorH, colorS, colorV);
        }
    }
}
