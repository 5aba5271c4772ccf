using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>The SDK root: survives scene loads and hands out the SDK's services, each found on its object on first use.</summary>
public sealed class Vorel : Component
{
    private MyShake? _myShake;

    public static Vorel? Instance { get; private set; }

    public MyShake myShake => _myShake ??= GetComponent<MyShake>() ?? gameObject.AddComponent<MyShake>();

    protected override void Awake()
    {
        if (Instance != null && Instance != this && GameObject.IsAlive(Instance.gameObject))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
