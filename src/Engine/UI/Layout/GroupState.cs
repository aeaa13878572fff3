namespace Engine;

/// <summary>What the canvas groups above an element allow: inherited alpha, interaction and pointer blocking.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    /// <summary>This state with the enabled groups of <paramref name="go"/> applied (a walk going down).</summary>
    internal GroupState Apply(GameObject go)
    {
        var s = this;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || g.IsDestroyed || !g.enabled) continue;
            s = g.ignoreParentGroups
                ? new GroupState(g.alpha, g.interactable, g.blocksRaycasts)
                : new GroupState(s.Alpha * g.alpha, s.Interactable && g.interactable, s.BlocksRaycasts && g.blocksRaycasts);
        }
        return s;
    }

    /// <summary>The state at <paramref name="go"/>, found by walking up from it (for one-off questions).</summary>
    public static GroupState At(GameObject go)
    {
        var parent = go.transform.parent;
        return (parent == null ? Open : At(parent.gameObject)).Apply(go);
    }
}
