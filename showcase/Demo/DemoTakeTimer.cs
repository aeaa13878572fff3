using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>
/// A take timer over the worker: the ring fills while the worker stands still and, when full, one more box
/// is counted (up to the stack's size); walking empties it and dims the panel.
/// </summary>
public sealed class DemoTakeTimer : Component
{
    public Image? ring;
    public Text? count;
    /// <summary>The stock bar of the HUD: boxes over capacity.</summary>
    public Image? bar;
    public CanvasGroup? group;
    public Engine.Transform? worker;
    public float seconds = 1.5f;
    public int capacity = 5;

    private int m_boxes;
    private Vector3 m_last;

    protected override void Start()
    {
        if (worker != null) m_last = worker.position;
        Refresh();
    }

    protected override void Update()
    {
        if (ring == null || worker == null) return;
        var p = worker.position;
        bool moving = Vector3.DistanceSquared(p, m_last) > 1e-6f;
        m_last = p;
        if (moving || m_boxes >= capacity) ring.fillAmount = 0f;
        else
        {
            ring.fillAmount += Time.deltaTime / seconds;
            if (ring.fillAmount >= 1f)
            {
                m_boxes++;
                ring.fillAmount = 0f;
                Refresh();
            }
        }
        if (group != null) group.alpha = MathEx.MoveTowards(group.alpha, moving ? 0.45f : 1f, Time.deltaTime * 4f);
    }

    private void Refresh()
    {
        if (count != null) count.text = $"{m_boxes}/{capacity}";
        if (bar != null) bar.fillAmount = capacity > 0 ? (float)m_boxes / capacity : 0f;
    }
}
