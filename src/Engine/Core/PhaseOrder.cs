namespace Engine;

/// <summary>
/// The order of the systems inside each phase of <see cref="FramePhase"/>, declared once: a system runs in its
/// place here, whenever it was created. Handlers that belong to no system (a host's drawing, a test's probe)
/// run after the declared ones, in the order they were added.
/// </summary>
internal static class PhaseOrder
{
    /// <summary>The rank of a handler of no system: after every declared one.</summary>
    public const int Unranked = int.MaxValue;

    private static readonly (FramePhase Phase, Type[] Systems)[] s_order =
    [
        // the task context first, then the snapshot that everyone reads, the scene loads, and the pointer
        // events on the scenes as the loads left them
        (FramePhase.Input, [typeof(TaskLoop), typeof(InputSystem), typeof(SceneLoadService), typeof(EventSystem)]),
        (FramePhase.FixedStep, [typeof(PhysicsWorld)]),
        (FramePhase.Navigation, [typeof(NavigationSystem)]),
        (FramePhase.Tasks, [typeof(TaskLoop)]),
        (FramePhase.Tweens, [typeof(TweenManager)]),
        (FramePhase.Cameras, [typeof(CameraBrain)]),
        // figures posed and particles moved before the host draws
        (FramePhase.Render, [typeof(RenderWorld)]),
        // end-of-frame continuations may still change preferences, which reach the disk last
        (FramePhase.EndOfFrame, [typeof(TaskLoop), typeof(AudioSystem), typeof(PreferenceService)]),
    ];

    /// <summary>The place of <paramref name="system"/> in <paramref name="phase"/>; throws for a system not declared there.</summary>
    public static int Rank(FramePhase phase, Type system)
    {
        foreach (var (p, systems) in s_order)
        {
            if (p != phase) continue;
            int i = Array.IndexOf(systems, system);
            if (i >= 0) return i;
        }
        throw new InvalidOperationException($"{system.Name} has no place in the {phase} phase: declare it in {nameof(PhaseOrder)}.");
    }
}
