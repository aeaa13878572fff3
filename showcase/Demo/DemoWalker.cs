/*
 * Each frame moves the figure along a circle, turned to face its path, while a timer flips the
 * carry state that shows or hides the box and informs the animator.
 */
using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>Walks a figure round a circle, picking a box up and putting it down every few seconds.</summary>
public sealed class DemoWalker : Component
{
    public Vector3 center;
    public float radius = 3f;
    public float speed = 1.6f;
    public float carrySwitchSeconds = 4f;
    public GameObject? box;

    private float m_angle;
    private float m_timer;
    private bool m_carry;
    private Animator? m_animator;

    protected override void Start() => m_animator = GetComponent<Animator>();

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Dividing by the radius turns speed into radians a second: 1.6 / 3 is about 0.53, so a
        // lap takes about 11.8 seconds. The radius must not be zero.
        m_angle += speed / radius * dt;
        var pos = center + new Vector3(MathF.Cos(m_angle), 0f, MathF.Sin(m_angle)) * radius;
        var tangent = new Vector3(-MathF.Sin(m_angle), 0f, MathF.Cos(m_angle));
        transform.SetPositionAndRotation(pos, MathEx.LookRotation(tangent));

        m_timer += dt;
        if (m_timer >= carrySwitchSeconds)
        {
            m_timer = 0f;
            m_carry = !m_carry;
            // Set only at a flip, so the box has to start hidden to agree with m_carry, which
            // starts false.
            if (box != null) box.SetActive(m_carry);
        }
        if (m_animator != null)
        {
            m_animator.SetFloat(HumanoidRig.SpeedParameter, speed);
            m_animator.SetBool(HumanoidRig.CarryParameter, m_carry);
        }
    }
}
