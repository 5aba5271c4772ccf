using System.Numerics;
using Flip.Engine;
using Flip.Game.State;
using Color = Flip.Engine.Color;

namespace Flip.Game.Board;

/// <summary>One ground tile: its colours, its flip at the end of a level, its code and its probe for the box above it.</summary>
public sealed class CubeSet : Component
{
    private bool hasPassLevel;

    public int ID = 1;
    public string? DefaultTex = "tile";
    public string? passlevelTex = "tile_passed";
    public Material? myMaterial;
    private Tween? _fade;

    /// <summary>An inset on the tile's top that shows a touch's tint. The touch colours <see cref="myMaterial"/> as
    /// ever, but the tile is drawn white with only this inset tinted, lighter than the box: a tinted tile beside the
    /// box never reads as more of the box.</summary>
    public MeshRenderer? topTint;
    /// <summary>The colour-blind look's mark, shown with the tint while that look is chosen.</summary>
    public MeshRenderer? touchMark;
    private MeshRenderer? _renderer;
    private Material? _plainLook;
    private bool _touchTinted;

    /// <summary>How far a touch's tint goes towards white on the tile's top.</summary>
    public const float TintLightening = 0.45f;

    /// <summary>The mark's colour: dark enough to stand out on any tint, the lightest being near white.</summary>
    public static readonly Color MarkColor = new(0.06f, 0.08f, 0.16f, 1f);

    /// <summary>The colour the top inset shows for a tile coloured <paramref name="c"/>.</summary>
    public static Color TopTint(Color c) =>
        new(c.r + (1 - c.r) * TintLightening, c.g + (1 - c.g) * TintLightening, c.b + (1 - c.b) * TintLightening, 1f);

    public bool HasPassLevel => hasPassLevel;

    /// <summary>Back to the tile's default look, as showing or hiding it does; for a board that never toggles its tiles
    /// (the gold game's), at each level.</summary>
    public void ResetLook() => ResetColor();

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        myMaterial = _renderer?.material;
        if (topTint != null) topTint.enabled = false;
        if (touchMark != null) touchMark.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_renderer == null || myMaterial == null || topTint == null) return;
        bool tinted = _touchTinted && !hasPassLevel && myMaterial.color != Color.white;
        if (tinted)
        {
            _plainLook ??= new Material(Color.white);
            _plainLook.mainTexture = myMaterial.mainTexture;
            _renderer.look = _plainLook;
            topTint.material.color = TopTint(myMaterial.color);
        }
        else _renderer.look = null;
        topTint.enabled = tinted;
        if (touchMark != null) touchMark.enabled = tinted && Accessibility.ColorBlindLook;
    }

    // Made before the box first leaves the tile: a tile fades back at every roll.
    protected override void Start()
    {
        if (myMaterial != null && _fade == null) _fade = Tweener.Held(FadeBack(myMaterial));
    }

    private static Tween FadeBack(Material m) => Tweener.Color(m, Color.white, 0.5f).SetDelay(0.2f);

    protected override void OnEnable() => ResetColor();

    protected override void OnDisable() => ResetColor();

    /// <summary>Records the level code and tints the tile by it; unknown codes keep the colour.</summary>
    public void SetID(int id)
    {
        ID = id;
        // A code's tint is the whole tile's.
        _touchTinted = false;
        Color? tint = id switch
        {
            0 => Color.black,
            1 => Color.white,
            2 => Color.red,
            3 => Color.green,
            _ => null,
        };
        if (tint is { } c && myMaterial != null) myMaterial.color = c;
    }

    public void FlipGround()
    {
        hasPassLevel = true;
        _touchTinted = false;
        // A fade still running from the box's last touch must not whiten the flipped face.
        _fade?.Kill();
        Tweener.RotateBy(transform, new Vector3(0, 0, -180), 0.5f).OnComplete(() =>
        {
            if (myMaterial == null) return;
            myMaterial.mainTexture = passlevelTex;
            myMaterial.color = PlayerTint;
        });
    }

    public bool HasPlayerUp() =>
        gameObject.World != null && gameObject.World.Physics.Raycast(transform.position, Vector3.UnitY, 2f, Layers.GetMask("Player"));

    /// <summary>The tile's default look: upright, white, its own texture. Only the colour fade is stopped here; a
    /// flip cut short by a load is ended by the level that started it, and the tile stands upright again.</summary>
    private void ResetColor()
    {
        hasPassLevel = false;
        _touchTinted = false;
        _fade?.Kill();
        transform.localRotation = Quaternion.Identity;
        if (myMaterial == null) return;
        myMaterial.color = Color.white;
        myMaterial.mainTexture = DefaultTex;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != "Player" || hasPassLevel || myMaterial == null) return;
        // The box is back on the tile: a fade from its last visit must not whiten it under the box.
        _fade?.Kill();
        myMaterial.color = PlayerTint;
        _touchTinted = true;
    }

    /// <summary>The player colour a tile takes. Until a skin has chosen one (the grass skin keeps the colour there
    /// was, none right after start) it is fully clear, and a clear tile would vanish under the box: it stays white.</summary>
    private static Color PlayerTint
    {
        get
        {
            var c = Color.FromVector4(MyData.PlayerColor);
            return c.a > 0 ? c : Color.white;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != "Player" || hasPassLevel || myMaterial == null) return;
        // The box leaves tiles all the time; one fade per tile is replayed rather than made anew.
        if (_fade == null) _fade = FadeBack(myMaterial);
        else Tweener.Replay(_fade);
    }
}
