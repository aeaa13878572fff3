namespace Engine;

/// <summary>
/// Text placed in the world. The text lies on the object's local XY plane around the object's position
/// as <see cref="alignment"/> says (centred by default), and reads left to right when seen along the
/// object's forward axis (a label turned away from the camera faces it). A billboard label always faces
/// the camera instead.
/// </summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public Color color = Color.white;

    /// <summary>Line height in metres, before the object's scale.</summary>
    public float fontSize = 0.5f;

    /// <summary>Which point of the text block sits on the object's position: Top hangs the text below it, Bottom stands it on it.</summary>
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Turned to face the camera every frame, whatever the object's rotation.</summary>
    public bool billboard;

    protected internal override void Awake() => RenderWorld.Current.Labels.Add(this);

    protected internal override void OnDestroy() => RenderWorld.TryCurrent?.Labels.Remove(this);
}
