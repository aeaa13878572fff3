namespace Engine;

/// <summary>
/// Fades and gates a whole subtree: the alphas of nested groups multiply, and <see cref="interactable"/> and
/// <see cref="blocksRaycasts"/> hold only when every group above agrees, up to a group that ignores its parents.
/// A group at alpha 0 still catches the pointer while <see cref="blocksRaycasts"/> is on (a panel keeps
/// blocking while it fades out); a disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float m_alpha = 1f;
    [SerializeField] private bool m_interactable = true;
    [SerializeField] private bool m_blocksRaycasts = true;
    [SerializeField] private bool m_ignoreParentGroups;

    public float alpha
    {
        get => m_alpha;
        set => m_alpha = MathEx.Clamp01(value);
    }

    public bool interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    public bool blocksRaycasts
    {
        get => m_blocksRaycasts;
        set => m_blocksRaycasts = value;
    }

    public bool ignoreParentGroups
    {
        get => m_ignoreParentGroups;
        set => m_ignoreParentGroups = value;
    }
}
