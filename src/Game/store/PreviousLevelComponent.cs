using Engine;
using MERIDAX;

/// <summary>An always-open exit with a highlighted pad and no price; standing still in it moves the level counter on.</summary>
public class PreviousLevelComponent : BaseComponent
{
    [SerializeField] private Image? m_sellBackground = null;

    public void UpdateHighlightState(bool state) => PadHighlight.Play(m_sellBackground, state);
}
