namespace Engine;

/// <summary>
/// Carries out scene loads requested through <see cref="SceneManager"/>, one step per frame at the start of
/// the frame: read the file, build its objects detached, then put them in place. Building everything
/// before touching the loaded scenes is what lets a bad scene fail without harming them.
/// </summary>
internal sealed class SceneLoadService : IRuntimeService
{
    private readonly List<Job> m_jobs = new();
    private readonly List<Job> m_batch = new();
    private Runtime m_runtime = null!;

    private sealed class Job
    {
        public required SceneLoadOperation Operation;
        public required ContentLibrary Library;
        public string Path = "";
        public LoadSceneMode Mode;
        public Scene? Unload;
        public int Step;
        public ContentFile? File;
        public List<GameObject>? Roots;
    }

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        runtime.AddSystemHandler(FramePhase.Input, this, Advance);
    }

    public int Pending => m_jobs.Count;

    public SceneLoadOperation Load(ContentLibrary library, string name, string path, LoadSceneMode mode)
    {
        var op = new SceneLoadOperation(name);
        m_jobs.Add(new Job { Operation = op, Library = library, Path = path, Mode = mode });
        return op;
    }

    public SceneLoadOperation Unload(ContentLibrary library, Scene scene)
    {
        var op = new SceneLoadOperation(scene.name);
        m_jobs.Add(new Job { Operation = op, Library = library, Unload = scene });
        return op;
    }

    private void Advance()
    {
        if (m_jobs.Count == 0) return;
        m_batch.Clear();
        m_batch.AddRange(m_jobs);
        foreach (var job in m_batch)
        {
            bool ended;
            try
            {
                ended = Step(job);
            }
            catch (Exception e)
            {
                job.File?.Dispose();
                Debug.LogError($"Scene '{job.Operation.sceneName}' failed to load: {e.Message}");
                job.Operation.Fail(e);
                ended = true;
            }
            if (ended) m_jobs.Remove(job);
        }
        m_batch.Clear();
    }

    /// <summary>One step of a job; true when it has ended.</summary>
    private bool Step(Job job)
    {
        var op = job.Operation;
        if (job.Unload != null)
        {
            if (job.Unload.isLoaded) m_runtime.UnloadScene(job.Unload);
            op.Succeed(job.Unload);
            return true;
        }
        switch (job.Step++)
        {
            case 0:
                job.File = job.Library.ReadScene(job.Path);
                op.Report(0.3f);
                return false;
            case 1:
                using (job.File) job.Roots = job.Library.BuildScene(job.File!);
                job.File = null;
                op.Report(0.9f);
                return false;
            default:
                op.Activating();
                op.Succeed(SceneManager.Activate(m_runtime, op.sceneName, job.Path, job.Roots!, job.Mode));
                return true;
        }
    }
}
