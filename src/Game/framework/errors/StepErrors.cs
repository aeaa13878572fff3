using Engine;

namespace MERIDAX;

/// <summary>
/// The asynchronous steps of the worker, the agents and the tutorial end quietly on any failure, and the game
/// moves on; a failure that is not a cancellation is still a fault to find, so it is logged as an error,
/// once for each owner, step and kind of failure (a step retried every physics step would flood the log).
/// A cancellation, and an object destroyed under the step, are the ordinary ways a step ends.
/// </summary>
public static class StepErrors
{
    private static readonly HashSet<(int Owner, string Step, string Failure)> s_logged = new();

    /// <summary>Logs <paramref name="failure"/> of <paramref name="step"/> on <paramref name="owner"/> unless it is a cancellation or was logged before.</summary>
    public static void Log(Component owner, string step, Exception failure)
    {
        // a step's owner or target destroyed under it is how the design ends a step, not a fault
        if (failure is OperationCanceledException or MissingReferenceException) return;
        if (!s_logged.Add((owner.GetInstanceID(), step, failure.GetType().FullName + failure.Message))) return;
        string name = EngineObject.IsAlive(owner) ? $"'{owner.gameObject.name}'" : "an object already destroyed";
        Debug.LogError($"{step} of {owner.GetType().Name} on {name} failed and was ended: {failure}");
    }
}
