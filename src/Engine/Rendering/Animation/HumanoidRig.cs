using System.Numerics;

namespace Engine;

/// <summary>
/// Poses a figure built from primitives from its animator's parameters, every frame: a walk cycle whose
/// stride follows the float "Speed" (metres per second), arms held forward while the bool "IsCarry" is
/// set, and a one-off reach of the right arm when the trigger "Take" fires. Limbs are pivots at the
/// shoulders and hips (their meshes hang below them); poses are applied on top of the rest rotations the
/// limbs had when the rig woke. Any limb may be left unset.
/// </summary>
public sealed class HumanoidRig : Component
{
    public const string SpeedParameter = "Speed";
    public const string CarryParameter = "IsCarry";
    public const string TakeParameter = "Take";

    /// <summary>The upper body (torso, head and arms): it bobs with the steps.</summary>
    public Transform? body;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>The animator read; when unset, the one on this object or its parents.</summary>
    public Animator? animator;

    /// <summary>Metres covered by one full cycle of two steps.</summary>
    public float strideLength = 1.4f;
    /// <summary>Speed at which the legs swing fully; slower walks swing less.</summary>
    public float fullSwingSpeed = 2f;
    public float legSwingAngle = 32f;
    public float armSwingAngle = 28f;
    public float bobHeight = 0.05f;
    public float carryArmAngle = 75f;
    public float reachArmAngle = 85f;
    public float reachDuration = 0.8f;
    /// <summary>Seconds to blend into and out of carrying.</summary>
    public float carryBlendTime = 0.15f;

    private Animator? m_animator;
    private Quaternion m_leftArmRest, m_rightArmRest, m_leftLegRest, m_rightLegRest, m_headRest;
    private Vector3 m_bodyRest;
    private bool m_hasRest;
    private float m_phase;
    private float m_walkWeight;
    private float m_carryWeight;
    private float m_reachTime = -1f;
    // what the last pose was made of: the same again is not written again, so a figure standing still costs its
    // parameters only
    private bool m_posed;
    private float m_posedWalk, m_posedPhase, m_posedCarry, m_posedReach;
    private Transform? m_posedBody, m_posedHead, m_posedLeftArm, m_posedRightArm, m_posedLeftLeg, m_posedRightLeg;

    /// <summary>Position in the walk cycle, radians in [0, 2π).</summary>
    public float WalkPhase => m_phase;
    public float CarryWeight => m_carryWeight;
    public bool IsReaching => m_reachTime >= 0f;

    protected internal override void Awake()
    {
        CaptureRest();
        RenderWorld.Current.Rigs.Add(this);
    }

    protected internal override void OnDestroy() => RenderWorld.TryCurrent?.Rigs.Remove(this);

    /// <summary>Takes the limbs' current placement as the rest pose.</summary>
    public void CaptureRest()
    {
        m_leftArmRest = leftArm?.localRotation ?? Quaternion.Identity;
        m_rightArmRest = rightArm?.localRotation ?? Quaternion.Identity;
        m_leftLegRest = leftLeg?.localRotation ?? Quaternion.Identity;
        m_rightLegRest = rightLeg?.localRotation ?? Quaternion.Identity;
        m_headRest = head?.localRotation ?? Quaternion.Identity;
        m_bodyRest = body?.localPosition ?? Vector3.Zero;
        m_hasRest = true;
        m_posed = false;
    }

    internal void Evaluate(float dt)
    {
        if (!m_hasRest) CaptureRest();
        if (!IsAlive(m_animator)) m_animator = IsAlive(animator) ? animator : GetComponentInParent<Animator>();
        var anim = m_animator;
        if (anim is null) return;
        dt *= anim.speed;

        float speed = MathF.Max(0f, anim.GetFloat(SpeedParameter));
        float targetWalk = fullSwingSpeed > 0f ? MathEx.Clamp01(speed / fullSwingSpeed) : 0f;
        // ease the swing in and out so a stop does not snap the legs straight
        m_walkWeight = MathEx.MoveTowards(m_walkWeight, targetWalk, dt * 6f);
        if (strideLength > 0f) m_phase = (m_phase + 2f * MathF.PI * speed / strideLength * dt) % (2f * MathF.PI);
        if (m_walkWeight <= 0f) m_phase = 0f;

        float carryTarget = anim.GetBool(CarryParameter) ? 1f : 0f;
        m_carryWeight = carryBlendTime > 0f ? MathEx.MoveTowards(m_carryWeight, carryTarget, dt / carryBlendTime) : carryTarget;

        if (anim.ConsumeTrigger(TakeParameter)) m_reachTime = 0f;
        float reach = 0f;
        if (m_reachTime >= 0f)
        {
            m_reachTime += dt;
            if (m_reachTime >= reachDuration) m_reachTime = -1f;
            else reach = MathF.Sin(MathF.PI * m_reachTime / reachDuration);
        }

        if (IsPosed(reach)) return;

        float s = MathF.Sin(m_phase);
        float leg = legSwingAngle * m_walkWeight * s;
        float swing = armSwingAngle * m_walkWeight * s * (1f - m_carryWeight);
        float carry = -carryArmAngle * m_carryWeight;

        // negative turns about X swing a hanging limb forward
        Pose(leftLeg, m_leftLegRest, -leg);
        Pose(rightLeg, m_rightLegRest, leg);
        Pose(leftArm, m_leftArmRest, swing + carry);
        float right = -swing + carry;
        Pose(rightArm, m_rightArmRest, right + (-reachArmAngle - right) * reach);
        if (head != null) head.localRotation = m_headRest * MathEx.Euler(10f * reach, 0f, 0f);
        if (body != null) body.localPosition = m_bodyRest + new Vector3(0f, MathF.Abs(MathF.Cos(m_phase)) * bobHeight * m_walkWeight, 0f);
    }

    /// <summary>Whether the pose from these parameters is the one written last, on the same limbs; if not, it becomes it.</summary>
    private bool IsPosed(float reach)
    {
        if (m_posed && m_posedWalk == m_walkWeight && m_posedPhase == m_phase && m_posedCarry == m_carryWeight && m_posedReach == reach
            && ReferenceEquals(m_posedBody, body) && ReferenceEquals(m_posedHead, head)
            && ReferenceEquals(m_posedLeftArm, leftArm) && ReferenceEquals(m_posedRightArm, rightArm)
            && ReferenceEquals(m_posedLeftLeg, leftLeg) && ReferenceEquals(m_posedRightLeg, rightLeg))
            return true;
        m_posed = true;
        (m_posedWalk, m_posedPhase, m_posedCarry, m_posedReach) = (m_walkWeight, m_phase, m_carryWeight, reach);
        (m_posedBody, m_posedHead, m_posedLeftArm, m_posedRightArm, m_posedLeftLeg, m_posedRightLeg) = (body, head, leftArm, rightArm, leftLeg, rightLeg);
        return false;
    }

    private static void Pose(Transform? limb, Quaternion rest, float pitch)
    {
        if (limb != null) limb.localRotation = rest * MathEx.Euler(pitch, 0f, 0f);
    }
}
