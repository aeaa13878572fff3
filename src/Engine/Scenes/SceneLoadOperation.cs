namespace Engine;

/// <summary>
/// A scene load or unload in progress, advanced by the runtime over the next frames and polled by the
/// caller through <see cref="progress"/> and <see cref="isDone"/>. A load that fails (bad content) leaves
/// the loaded scenes as they were, and from then on reading <see cref="isDone"/> or <see cref="progress"/>
/// throws a <see cref="ContentException"/> with every fault, so a polling caller fails instead of taking
/// the load for done. <see cref="error"/> reads the message without throwing.
/// </summary>
public sealed class SceneLoadOperation
{
    private float m_progress;
    private bool m_done;
    private Exception? m_failure;

    internal SceneLoadOperation(string sceneName)
    {
        this.sceneName = sceneName;
    }

    public string sceneName { get; }

    /// <summary>0 when requested, 1 when done.</summary>
    public float progress
    {
        get
        {
            ThrowIfFailed();
            return m_progress;
        }
    }

    public bool isDone
    {
        get
        {
            ThrowIfFailed();
            return m_done;
        }
    }

    /// <summary>The failure's message once the operation failed, else null.</summary>
    public string? error => m_failure?.Message;

    public bool failed => m_failure != null;

    /// <summary>The scene loaded (or unloaded), once done.</summary>
    public Scene? scene { get; private set; }

    /// <summary>Called once when the operation ends, in success or failure.</summary>
    public event Action<SceneLoadOperation>? completed;

    /// <summary>
    /// Called once when a load has built its scene and is about to put it in place: the loaded scenes are
    /// still there and none of the new objects' hooks has run. What the new scene needs from the caller (and
    /// only a scene that did load should get) is set here; a handler that throws fails the load instead.
    /// </summary>
    public event Action<SceneLoadOperation>? activating;

    private void ThrowIfFailed()
    {
        if (m_failure is ContentException ce) throw new ContentException(ce.Errors);
        if (m_failure != null) throw new InvalidOperationException(m_failure.Message, m_failure);
    }

    internal void Report(float value) => m_progress = value;

    internal void Activating() => activating?.Invoke(this);

    internal void Succeed(Scene result)
    {
        scene = result;
        m_progress = 1f;
        m_done = true;
        completed?.Invoke(this);
    }

    internal void Fail(Exception failure)
    {
        m_failure = failure;
        m_done = true;
        completed?.Invoke(this);
    }
}
