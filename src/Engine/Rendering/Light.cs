namespace Engine;

/// <summary>A light; a directional one shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    protected internal override void Awake() => RenderWorld.Current.Lights.Add(this);

    protected internal override void OnDestroy() => RenderWorld.TryCurrent?.Lights.Remove(this);
}
