namespace Engine.Tests;

/// <summary>
/// Logs every hook it receives to <see cref="HookLog"/>, then tells <see cref="Observer"/>, which a test
/// sets to act inside a hook (copies made by Instantiate share it, as it is static).
/// </summary>
public sealed class Recorder : Component
{
    public static Action<Recorder, string>? Observer;

    private void Note(string hook, Collider? other = null)
    {
        HookLog.Add(other is null ? $"{hook} {name}" : $"{hook} {name} {other.name}");
        Observer?.Invoke(this, hook);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnTriggerEnter(Collider other) => Note("Enter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("Stay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("Exit", other);
    protected internal override void OnDestroy() => Note("OnDestroy");
}
