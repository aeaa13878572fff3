using System.Numerics;
using Engine;
using MERIDAX;

/// <summary>Turns a world-space label to the rendering camera every frame: its forward axis points away from it.</summary>
public class FaceToCamera : Component
{
    protected override void Update()
    {
        var camera = CameraManager.Instance.GetCamera();
        if (camera == null) return;
        var away = transform.position - camera.transform.position;
        if (away == Vector3.Zero) return;
        transform.rotation = MathEx.LookRotation(away, Vector3.UnitY);
    }
}
