using Engine;

namespace Showcase;

/// <summary>C switches to the overview camera and back (the view blends); Space plays a chime.</summary>
public sealed class DemoControls : Component
{
    public VirtualCamera? overview;
    public AudioSource? chimeSource;
    public AudioClip? chime;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.C) && overview != null)
        {
            overview.Priority = overview.Priority > 10 ? 0 : 20;
            Engine.Debug.Log(overview.Priority > 10 ? "Camera: overview" : "Camera: follow");
        }
        if (Input.GetKeyDown(KeyCode.Space) && chimeSource != null) chimeSource.PlayOneShot(chime);
    }
}
