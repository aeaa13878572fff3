using Engine;

namespace Showcase;

/// <summary>A customer standing at a shelf, reaching for a product now and then.</summary>
public sealed class DemoShopper : Component
{
    public float interval = 2.5f;

    private float m_timer;

    protected override void Update()
    {
        m_timer += Time.deltaTime;
        if (m_timer < interval) return;
        m_timer = 0f;
        GetComponent<Animator>()?.SetTrigger(HumanoidRig.TakeParameter);
    }
}
