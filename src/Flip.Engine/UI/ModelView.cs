namespace Flip.Engine;

/// <summary>
/// A 3D model shown in the interface, as a shop shows its goods: the renderer draws the shown meshes under
/// <see cref="model"/> into this rectangle, lit and seen from the given angles, in the interface's draw order. The
/// model's objects lie on the "UI" layer, which the 3D view leaves out.
/// </summary>
public sealed class ModelView : Graphic
{
    public GameObject? model;

    /// <summary>Degrees the view looks down onto the model.</summary>
    public float pitch = 24f;

    /// <summary>Degrees the view turns about the model's vertical axis.</summary>
    public float yaw = 32f;

    /// <summary>World units of the model that fill the rectangle's height.</summary>
    public float viewHeight = 2.9f;
}
