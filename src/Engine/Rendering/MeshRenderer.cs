using System.Numerics;

namespace Engine;

/// <summary>Draws one of the built-in meshes with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveType primitive = PrimitiveType.Cube;

    /// <summary>The material as assigned, possibly shared with other renderers. Null draws the default grey.</summary>
    public Material? sharedMaterial;

    private Material? m_ownMaterial;

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so colour changes stay on this
    /// renderer. Assigning sets the shared material and takes it as this renderer's own.
    /// </summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial is null) return null;
            if (!ReferenceEquals(m_ownMaterial, sharedMaterial))
            {
                m_ownMaterial = new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                sharedMaterial = m_ownMaterial;
            }
            return m_ownMaterial;
        }
        set
        {
            sharedMaterial = value;
            m_ownMaterial = value;
        }
    }

    /// <summary>World-space bounds of the mesh (a box around the rotated local bounds).</summary>
    public Bounds bounds
    {
        get
        {
            var local = PrimitiveMeshes.Get(primitive).Bounds;
            var m = transform.localToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? local.min.X : local.max.X, (i & 2) == 0 ? local.min.Y : local.max.Y, (i & 4) == 0 ? local.min.Z : local.max.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }

    protected internal override void Awake() => RenderWorld.Current.Renderers.Add(this);

    protected internal override void OnDestroy() => RenderWorld.TryCurrent?.Renderers.Remove(this);
}
