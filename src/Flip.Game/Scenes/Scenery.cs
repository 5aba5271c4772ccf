using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Color = Flip.Engine.Color;

namespace Flip.Game.Scenes;

/// <summary>The decorations around the board; one of them is shown per level. Each is made of spots (an island, a
/// cloud, a crystal) that <see cref="SceneryClearance"/> hides while they would crowd the board or the HUD.</summary>
public static class Scenery
{
    /// <summary>
    /// Nothing here deactivates a set, so hiding the ones a level does not use is left to the
    /// caller. The list order is islands, clouds, crystals, lagoon.
    /// </summary>
    public static List<GameObject> Build(Transform root)
    {
        return [Islands(root), Clouds(root), Crystals(root), Lagoon(root)];
    }

    /// <summary>A spot of scenery at (x, 0, z) under a theme; its pieces are placed relative to it.</summary>
    private static GameObject Spot(Transform theme, string name, float x, float z)
    {
        var spot = new GameObject(name, theme);
        spot.transform.localPosition = new Vector3(x, 0, z);
        spot.AddComponent<ScenerySpot>();
        return spot;
    }

    /// <summary>Records the box around a spot's pieces, once they are all made.</summary>
    private static void Close(GameObject spot)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var child in spot.transform.Children)
        {
            var mr = child.gameObject.GetComponent<MeshRenderer>();
            if (mr == null) continue;
            var p = child.localPosition;
            // Turned about the vertical only: the wider side stands for both.
            float side = MathF.Max(mr.size.X, mr.size.Z) / 2;
            var half = new Vector3(side, mr.size.Y / 2, side);
            min = Vector3.Min(min, p - half);
            max = Vector3.Max(max, p + half);
        }
        var look = spot.GetComponent<ScenerySpot>()!;
        look.centre = (min + max) / 2;
        look.half = (max - min) / 2;
    }

    /// <summary>
    /// Position is local to the set's root, while size goes to the renderer and leaves the
    /// transform's scale alone. Each piece gets a material of its own, so recolouring one does not
    /// touch its neighbours.
    /// </summary>
    private static GameObject Piece(Transform parent, string name, MeshKind mesh, Vector3 at, Vector3 size, Color color, float emission = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.size = size;
        mr.castShadow = false;
        mr.material = new Material(color) { emission = emission };
        return go;
    }

    // Positions around the 6 x 9 board: sides beyond |x| 4, ends beyond |z| 5, below the tiles. The outer ones
    // (beyond |x| 8) fill the sides of a landscape window; the renderer skips them when they are out of view.
    private static readonly (float x, float z, float s)[] Ring =
    [
        (-5.2f, 3.2f, 1.2f), (5.4f, 2.2f, 1.0f), (-5.6f, -1.5f, 1.4f), (5.1f, -3.8f, 1.1f),
        (-4.4f, 5.6f, 1.0f), (4.6f, 5.8f, 1.1f), (-4.6f, -6.8f, 1.0f),
        (4.3f, -7.2f, 1.2f), (-6.8f, 0.8f, 0.8f), (0.8f, -8.8f, 0.9f), (-2.2f, -7.8f, 0.8f),
        (-8.5f, 6.5f, 1.3f), (9f, 7.5f, 1.2f), (-11f, 2f, 1.5f), (11.5f, 1f, 1.4f), (-9.5f, -3.5f, 1.2f),
        (10f, -4.5f, 1.3f), (-13.5f, 9f, 1.6f), (14f, 10.5f, 1.5f), (-15f, -1f, 1.4f), (15.5f, -2f, 1.6f),
        (-12f, -8.5f, 1.3f), (12.5f, -9f, 1.2f), (-17.5f, 4.5f, 1.5f), (18f, 5f, 1.4f), (-6f, 11.5f, 1.1f),
        (7f, 13f, 1.2f), (-19f, 12f, 1.7f), (20f, 13.5f, 1.6f),
    ];

    private static GameObject Islands(Transform root)
    {
        var g = new GameObject("OutGroundIslands", root);
        var grass = new Color(0.45f, 0.8f, 0.38f);
        var earth = new Color(0.62f, 0.43f, 0.28f);
        var leaf = new Color(0.28f, 0.66f, 0.33f);
        int i = 0;
        foreach (var (x, z, s) in Ring)
        {
            float y = -1.6f - (i % 3) * 0.7f;
            var spot = Spot(g.transform, $"IslandSpot{i}", x, z).transform;
            Piece(spot, $"Island{i}", MeshKind.RoundedCube, new Vector3(0, y, 0), new Vector3(2.2f * s, 0.5f, 2.0f * s), grass);
            Piece(spot, $"IslandBase{i}", MeshKind.RoundedCube, new Vector3(0, y - 0.75f * s, 0), new Vector3(1.6f * s, 1.0f * s, 1.4f * s), earth);
            if (i % 2 == 0)
            {
                Piece(spot, $"Trunk{i}", MeshKind.Cube, new Vector3(0.3f, y + 0.6f, 0), new Vector3(0.18f, 0.8f, 0.18f), earth);
                Piece(spot, $"Leaves{i}", MeshKind.Sphere, new Vector3(0.3f, y + 1.2f, 0), new Vector3(0.9f * s), leaf);
            }
            Close(spot.gameObject);
            i++;
        }
        return g;
    }

    private static GameObject Clouds(Transform root)
    {
        var g = new GameObject("OutGroundClouds", root);
        var white = new Color(1f, 1f, 1f, 1f);
        int i = 0;
        foreach (var (x, z, s) in Ring)
        {
            float y = -2.2f - (i % 4) * 0.5f;
            var spot = Spot(g.transform, $"CloudSpot{i}", x, z).transform;
            Piece(spot, $"Cloud{i}a", MeshKind.Sphere, new Vector3(0, y, 0), new Vector3(1.6f * s, 1.0f * s, 1.3f * s), white, 0.15f);
            Piece(spot, $"Cloud{i}b", MeshKind.Sphere, new Vector3(0.8f * s, y - 0.15f, 0.2f), new Vector3(1.2f * s, 0.8f * s, 1.0f * s), white, 0.15f);
            Piece(spot, $"Cloud{i}c", MeshKind.Sphere, new Vector3(-0.7f * s, y - 0.2f, -0.1f), new Vector3(1.1f * s, 0.7f * s, 0.9f * s), white, 0.15f);
            Close(spot.gameObject);
            i++;
        }
        return g;
    }

    private static GameObject Crystals(Transform root)
    {
        var g = new GameObject("OutGroundCrystals", root);
        // No sky blue among them: a pale blue crystal melts into the sky behind it.
        Color[] hues = [new(1f, 0.78f, 0.5f), new(0.85f, 0.6f, 1f), new(0.5f, 0.95f, 0.85f), new(1f, 0.7f, 0.8f)];
        int i = 0;
        foreach (var (x, z, s) in Ring)
        {
            var c = hues[i % hues.Length];
            // Squat pillars: tall thin ones seen off the view's axis on a wide window look stretched.
            float h = 1.4f + (i * 37 % 5) * 0.4f;
            // Pillars rise from below and stop short of the board, so they frame it without covering it.
            float top = -1.2f - (i % 3) * 0.4f;
            var spot = Spot(g.transform, $"CrystalSpot{i}", x, z).transform;
            var pillar = Piece(spot, $"Crystal{i}", MeshKind.RoundedCube, new Vector3(0, top - h / 2, 0), new Vector3(0.8f * s, h, 0.8f * s), c, 0.1f);
            pillar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            // A round gem in the pillar's own hue: nothing here may look like a star to collect.
            Piece(spot, $"Gem{i}", MeshKind.Sphere, new Vector3(0, top + 0.4f, 0), new Vector3(0.5f * s), c with { a = 1f }, 0.35f);
            Close(spot.gameObject);
            i++;
        }
        return g;
    }

    private static GameObject Lagoon(Transform root)
    {
        var g = new GameObject("OutGroundLagoon", root);
        Piece(g.transform, "Water", MeshKind.Cube, new Vector3(0, -3.5f, 2f), new Vector3(80f, 0.2f, 70f), new Color(0.3f, 0.62f, 0.9f, 1f), 0.05f);
        var sand = new Color(0.98f, 0.88f, 0.62f);
        int i = 0;
        foreach (var (x, z, s) in Ring)
        {
            if (i % 3 == 2) { i++; continue; }
            var spot = Spot(g.transform, $"SandSpot{i}", x, z).transform;
            Piece(spot, $"Sand{i}", MeshKind.Sphere, new Vector3(0, -3.45f, 0), new Vector3(2.2f * s, 0.5f, 1.8f * s), sand);
            if (i % 2 == 0)
            {
                Piece(spot, $"Palm{i}", MeshKind.Cube, new Vector3(0, -2.7f, 0), new Vector3(0.16f, 1.4f, 0.16f), new Color(0.6f, 0.42f, 0.25f));
                Piece(spot, $"Frond{i}", MeshKind.Star, new Vector3(0, -2.0f, 0), new Vector3(1.3f, 0.15f, 1.3f), new Color(0.3f, 0.72f, 0.35f));
            }
            Close(spot.gameObject);
            i++;
        }
        return g;
    }
}
