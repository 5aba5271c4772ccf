using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Scenes;

/// <summary>Keeps a camera under a moving holder aimed at the same point of the holder.</summary>
public sealed class CameraAim : Component
{
    public Vector3 localTarget;
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null) return;
        var holder = transform.parent;
        _camera.target = localTarget + (holder?.position ?? Vector3.Zero);
    }
}
