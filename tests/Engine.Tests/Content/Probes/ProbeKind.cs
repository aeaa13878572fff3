/*
 * Leaves a gap in its values, so 3 is a number without a name.
 */
namespace Engine.Tests.Content.Probes;

public enum ProbeKind
{
    None = 0,
    Small = 1,
    Large = 5,
}
