/*
 * An asset with scalars, records, a template component and links to levels that may link back.
 */
using System.Numerics;

namespace Engine.Tests.Content.Probes;

public class ProbeSettings : Asset
{
    public float Delay;
    public ProbeLevel[] Levels = Array.Empty<ProbeLevel>();
    public Color Tint;
    public List<ProbeItem> Items = new();
    public ProbeComponent? CratePrefab;
    public Vector3 Offset;
}
