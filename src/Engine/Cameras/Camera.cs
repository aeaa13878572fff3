using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera at its object's placement, looking along its forward axis. Screen points are in
/// pixels with the origin at the bottom-left, like <see cref="Input.mousePosition"/>, over a screen of
/// <see cref="Input.screenSize"/>; viewport points run from 0 to 1 across the view. In both, z is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Fills the view where no sky is set.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>How the view moves when the live virtual camera changes.</summary>
    public CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;

    /// <summary>Seconds (real time) a blend between virtual cameras takes.</summary>
    public float blendTime = 2f;

    /// <summary>The first active camera tagged "MainCamera", else the first active camera; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var world = Runtime.Current.TryGetService<RenderWorld>();
            if (world is null) return null;
            Camera? first = null;
            foreach (var c in world.Cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static Camera[] allCameras => Runtime.HasCurrent
        ? Runtime.Current.TryGetService<RenderWorld>()?.Cameras.Where(c => c.isActiveAndEnabled).ToArray() ?? Array.Empty<Camera>()
        : Array.Empty<Camera>();

    public int pixelWidth => Math.Max(1, (int)Input.screenSize.X);
    public int pixelHeight => Math.Max(1, (int)Input.screenSize.Y);
    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void Awake() => RenderWorld.Current.Cameras.Add(this);

    protected internal override void OnDestroy() => RenderWorld.TryCurrent?.Cameras.Remove(this);

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * MathEx.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var t = transform;
        var local = Vector3.Transform(position - t.position, Quaternion.Inverse(t.rotation));
        float z = local.Z;
        // on the camera plane the projection is undefined; keep the result finite
        float depth = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        float tan = TanHalfFov;
        float x = 0.5f + 0.5f * local.X / (depth * tan * aspect);
        float y = 0.5f + 0.5f * local.Y / (depth * tan);
        return new Vector3(x, y, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at the viewport point, <c>z</c> metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tan = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * aspect * viewport.Z, (viewport.Y * 2f - 1f) * tan * viewport.Z, viewport.Z);
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>The ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen)
        => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0f));
}
