namespace Engine.Tests.Content.Probes;

/// <summary>Notes when its hooks run and what it could see then.</summary>
public class HookRecorder : Component
{
    public static readonly List<string> Log = new();

    public string Label = "";

    /// <summary>How many recorders (inactive included) the finds saw when this one woke.</summary>
    public int SeenAtAwake = -1;

    protected internal override void Awake()
    {
        SeenAtAwake = FindObjectsOfType<HookRecorder>(includeInactive: true).Length;
        Log.Add("Awake " + Label);
    }

    protected internal override void Start() => Log.Add("Start " + Label);

    protected internal override void OnDestroy() => Log.Add("OnDestroy " + Label);
}
