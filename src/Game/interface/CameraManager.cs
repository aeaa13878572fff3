using Engine;

namespace MERIDAX;

/// <summary>
/// The level's rendering camera, and the flag that holds the worker still while a camera tour shows a
/// tutorial step. No tour runs yet, so the flag stays false.
/// </summary>
public class CameraManager : Singleton<CameraManager>
{
    [SerializeField] private Camera? m_camera = null;

    // set by the camera tours while they show a step
    private bool isCameraMoving = false;

    public virtual Camera? GetCamera() => m_camera;

    public bool IsCameraMoving() => isCameraMoving;
}
