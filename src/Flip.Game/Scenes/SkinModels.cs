using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>
/// The nine skins of the box, each one model of the box's 1 x 2 x 1 shape: the default plain box wears the random
/// colour of the level; the other eight wear a picture of their own (drawn by the renderer, named
/// <see cref="TextureName"/>) laid over the six faces. The same models stand in the shop and the gift panel.
/// </summary>
public static class SkinModels
{
    /// <summary>The box's size, a hair under one by two by one so neighbouring tiles never touch it.</summary>
    public static readonly Vector3 BoxSize = new(0.98f, 1.98f, 0.98f);

    /// <summary>The skin model fields of the box, in <see cref="TypesID"/> order.</summary>
    public static readonly string[] ObjectNames =
    [
        "DefaultTypeObj", "SciBoxTypeObj", "SpeakerBoxTypeObj", "ColorBoxTypeObj", "IronBoxTypeObj",
        "MoneyBoxTypeObj", "StoneBoxTypeObj", "WoodBoxTypeObj", "GrassBoxTypeObj",
    ];

    /// <summary>What the shop and the gifts call each skin.</summary>
    public static string Title(TypesID skin) => skin switch
    {
        TypesID.Default => "Classic",
        TypesID.SciBox => "Sci-Fi",
        TypesID.SpeakerBox => "Speaker",
        TypesID.ColorBox => "Rainbow",
        TypesID.IronBox => "Iron",
        TypesID.MoneyBox => "Gold",
        TypesID.StoneBox => "Stone",
        TypesID.WoodBox => "Wood",
        TypesID.GrassBox => "Grass",
        _ => skin.ToString(),
    };

    /// <summary>The picture a skin wears; the default skin wears the plain box's relief under its tint.</summary>
    public static string TextureName(TypesID skin) => skin == TypesID.Default ? "box" : "skin_" + skin;

    /// <summary>Every skin picture the renderer has to draw.</summary>
    public static IEnumerable<TypesID> Pictured => Enum.GetValues<TypesID>().Where(s => s != TypesID.Default);

    // The five bands of the colour skin, top to bottom; its player colours are the same five.
    public static readonly Color[] RainbowBands =
    [
        new(0.95f, 0.26f, 0.32f), new(1f, 0.58f, 0.16f), new(1f, 0.86f, 0.2f), new(0.3f, 0.8f, 0.38f), new(0.26f, 0.56f, 1f),
    ];

    /// <summary>Builds a skin's model under <paramref name="parent"/>. For the interface the model lies on the "UI"
    /// layer, which the 3D view leaves to the model views.</summary>
    public static GameObject Build(TypesID skin, Transform parent, string? name = null, bool forInterface = false)
    {
        var model = new GameObject(name ?? ObjectNames[(int)skin], parent);
        var mr = model.AddComponent<MeshRenderer>();
        mr.size = BoxSize;
        if (skin == TypesID.Default)
        {
            mr.mesh = MeshKind.RoundedCube;
            mr.material = new Material(BoxLook.DefaultColor, TextureName(skin));
        }
        else
        {
            mr.mesh = MeshKind.SkinBox;
            mr.material = new Material(Color.white, TextureName(skin)) { emission = skin == TypesID.SciBox ? 0.12f : 0f };
        }
        if (forInterface)
        {
            int ui = Layers.NameToLayer("UI");
            model.layer = ui;
            mr.castShadow = false;
        }
        return model;
    }

    /// <summary>The colours each skin gives the tiles and the goal.</summary>
    public static void SetPlayerColors(PlayerControl box)
    {
        box.SciBoxColor1 = new Color(0.25f, 0.9f, 1f);
        box.SciBoxColor2 = new Color(0.78f, 0.42f, 1f);
        box.SpeakerBoxColor1 = new Color(1f, 0.5f, 0.16f);
        box.SpeakerBoxColor2 = new Color(0.42f, 0.48f, 0.6f);
        box.ColorBoxColor1 = RainbowBands[0];
        box.ColorBoxColor2 = RainbowBands[1];
        box.ColorBoxColor3 = RainbowBands[2];
        box.ColorBoxColor4 = RainbowBands[3];
        box.ColorBoxColor5 = RainbowBands[4];
        box.IronBoxColor1 = new Color(0.62f, 0.68f, 0.76f);
        box.IronBoxColor2 = new Color(0.45f, 0.5f, 0.58f);
        box.MoneyBoxColor = new Color(1f, 0.8f, 0.18f);
        box.StoneBoxColor = new Color(0.6f, 0.6f, 0.62f);
        box.WoodBoxColor1 = new Color(0.82f, 0.56f, 0.3f);
        box.WoodBoxColor2 = new Color(0.64f, 0.42f, 0.22f);
        box.GrassBoxColor1 = new Color(0.36f, 0.76f, 0.26f);
        box.GrassBoxColor2 = new Color(0.5f, 0.34f, 0.2f);
    }
}
