namespace Engine.Tests.Content.Probes;

/// <summary>A nested record, as an upgrade's list of items.</summary>
public class ProbeItem
{
    public int Level;
    public int Cost;
    public float Value = 1f;
    public ProbeKind Kind;
}
