namespace Engine;

/// <summary>
/// What a host draws: the live renderers, lights, labels, particle systems and cameras of the runtime,
/// with the scene's lighting. In the render phase, before the host draws, it poses the figures and
/// advances the particle systems on scaled time, so headless runs animate exactly as the window does.
/// A host that draws in the render phase adds a handler, which runs after this one.
/// </summary>
public sealed class RenderWorld : IRuntimeService
{
    private int m_particleSeeds;

    public static RenderWorld Current => Runtime.Current.GetService<RenderWorld>();

    /// <summary>The service when a runtime exists and has one; for destruction hooks on quit.</summary>
    internal static RenderWorld? TryCurrent => Runtime.HasCurrent ? Runtime.Current.TryGetService<RenderWorld>() : null;

    public List<MeshRenderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<TextLabel> Labels { get; } = new();
    public List<ParticleSystem> ParticleSystems { get; } = new();
    public List<HumanoidRig> Rigs { get; } = new();
    public List<Camera> Cameras { get; } = new();

    public Color AmbientLight { get; set; } = new(0.42f, 0.44f, 0.5f);
    public Material? Skybox { get; set; }
    public Light? Sun { get; set; }

    public void Attach(Runtime runtime) => runtime.AddSystemHandler(FramePhase.Render, this, Prepare);

    /// <summary>The light that shades lit surfaces this frame, or null for ambient only.</summary>
    public Light? ActiveSun
    {
        get
        {
            if (Sun is { isActiveAndEnabled: true } s) return s;
            foreach (var l in Lights)
                if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
    }

    internal int NextParticleSeed() => ++m_particleSeeds;

    // one broken figure or emitter is reported like a failing hook; the others still animate
    private void Prepare()
    {
        float dt = Time.deltaTime;
        var runtime = Runtime.Current;
        for (int i = 0; i < Rigs.Count; i++)
        {
            var rig = Rigs[i];
            if (!rig.isActiveAndEnabled) continue;
            try { rig.Evaluate(dt); }
            catch (Exception e) { runtime.ReportHookException(rig, "Animate", e); }
        }
        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            var ps = ParticleSystems[i];
            if (!ps.isActiveAndEnabled) continue;
            try { ps.Simulate(dt); }
            catch (Exception e) { runtime.ReportHookException(ps, "Simulate", e); }
        }
    }
}
