namespace Engine.Tests.Content.Probes;

/// <summary>A component the game would keep to its own assembly, with a private authored field.</summary>
internal sealed class HiddenProbe : Component
{
    [SerializeField] private int m_value = 1;

    public int Value => m_value;
}
