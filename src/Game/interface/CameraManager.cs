using Engine;

namespace MERIDAX;

/// <summary>
/// The level's rendering camera and its virtual cameras. On the first level each announced tutorial step
/// plays a camera tour: the view goes to the step's camera for two seconds of real time and comes back,
/// and the worker is held still meanwhile. A step announced during a tour replaces it, so the worker stays
/// held and the view stays away until the last tour ends.
/// </summary>
public class CameraManager : Singleton<CameraManager>
{
    private const float TourDuration = 2f;
    private const int LivePriority = 10;
    private const int IdlePriority = 0;

    [SerializeField] private Camera? m_camera = null;
    [SerializeField] private VirtualCamera? m_mainCamera = null;
    [SerializeField] private VirtualCamera? m_doorCamera = null;
    [SerializeField] private VirtualCamera? m_rayonCamera = null;
    [SerializeField] private VirtualCamera? m_newRayonCamera = null;
    [SerializeField] private VirtualCamera? m_cashboxCamera = null;
    [SerializeField] private VirtualCamera? m_upgradeCamera = null;
    [SerializeField] private VirtualCamera? m_warehouseCamera = null;
    [SerializeField] private VirtualCamera? m_deliveryCamera = null;

    // set while a tour shows its step's camera
    private bool isCameraMoving = false;
    private CancellationTokenSource? cancellationTokenSource;

    // the running tour: its own wait, and the camera it shows
    private CancellationTokenSource? tourSource;
    private VirtualCamera? tourTarget;

    /// <summary>Starts the tours; world assembly calls it once, right after the tutorial has started.</summary>
    public void Initialize()
    {
        cancellationTokenSource = new CancellationTokenSource();
        EventService.AddListener<TutorialStateChangedEvent>(OnTutorialStateChanged);
    }

    /// <summary>Makes <paramref name="a"/> the live camera over <paramref name="b"/>; with one camera for both it ends at the lower priority.</summary>
    public void ChangeCamera(VirtualCamera a, VirtualCamera b)
    {
        a.Priority = LivePriority;
        b.Priority = IdlePriority;
    }

    public virtual Camera? GetCamera() => m_camera;

    public bool IsCameraMoving() => isCameraMoving;

    private void OnTutorialStateChanged(TutorialStateChangedEvent e)
    {
        if (LevelService.GetCurrentLevel()?.Id != 0) return;

        var (target, field) = e.State switch
        {
            ETutorialState.FIRST_CUSTOMER => (m_doorCamera, nameof(m_doorCamera)),
            ETutorialState.FIRST_CASH_BOX => (m_cashboxCamera, nameof(m_cashboxCamera)),
            ETutorialState.FIRST_STOCK => (m_warehouseCamera, nameof(m_warehouseCamera)),
            ETutorialState.FIRST_RAYON => (m_rayonCamera, nameof(m_rayonCamera)),
            ETutorialState.FIRST_NEW_RAYON => (m_newRayonCamera, nameof(m_newRayonCamera)),
            ETutorialState.FIRST_UPGRADE => (m_upgradeCamera, nameof(m_upgradeCamera)),
            ETutorialState.FIRST_DELIVERY => (m_deliveryCamera, nameof(m_deliveryCamera)),
            _ => (null, null),
        };
        if (field == null) return;

        // a missing camera costs its step's tour only: the worker is not held with nothing to show
        if (target == null || m_mainCamera == null)
        {
            Debug.LogWarning($"CameraManager on '{gameObject.name}': no {(m_mainCamera == null ? nameof(m_mainCamera) : field)}; the step {e.State} plays no camera tour.");
            return;
        }
        Tour(target, m_mainCamera).Forget();
    }

    private async Task Tour(VirtualCamera target, VirtualCamera main)
    {
        // a tour still running is replaced: its wait ends quietly and its camera steps back
        tourSource?.Cancel();
        if (tourTarget != null && tourTarget != target) tourTarget.Priority = IdlePriority;

        using var source = CancellationTokenSource.CreateLinkedTokenSource(cancellationTokenSource!.Token);
        tourSource = source;
        tourTarget = target;
        isCameraMoving = true;
        ChangeCamera(target, main);
        try
        {
            await GameTask.DelayRealtime(TourDuration, source.Token);
        }
        catch (OperationCanceledException)
        {
            // replaced by a later tour, or the manager is going away with its scene: the view stays as it is
            return;
        }

        tourSource = null;
        tourTarget = null;
        isCameraMoving = false;
        ChangeCamera(main, target);
    }

    protected override void OnDestroy()
    {
        cancellationTokenSource?.Cancel();
        EventService.RemoveListener<TutorialStateChangedEvent>(OnTutorialStateChanged);
        base.OnDestroy();
    }
}
