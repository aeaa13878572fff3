using System.Diagnostics;
using Engine;

namespace Bench.Tasks;

/// <summary>
/// 10,000 game loops that each wait a game-time delay of 0.5 to 1.5 s (with a cancellable token, as game code
/// passes them) and wait again when it ends, so that some 170 resume every frame, against a heap of due times
/// (a <see cref="BinaryHeap{T}"/> of <see cref="DueTime"/>) that pops what is due, checks the owner's cancellation
/// and calls the loop's body through a delegate, as a continuation is called; the body pushes its next wait.
/// Both sides draw the same waits and must resume the same number of times. Also: 10,000 delays pending with
/// none due, the cost every frame pays while nothing resumes.
/// Goals: coming due within 3x of the heap; pending delays cost nothing and allocate nothing per frame.
/// </summary>
public sealed class DelayBenchmark : IBenchmark
{
    public string Name => "delays";
    public string Description => "10,000 looping game-time delays (about 170 due a frame) against a heap of due times (goal: within 3x)";

    private const int Count = 10_000, Owners = 1_000;
    private const int Runs = 5, Blocks = 41, FramesPerBlock = 20;
    private const float Dt = 1f / 60f;
    private const double TimeEpsilon = 1e-6;

    private sealed class Counter
    {
        public long Resumed;
    }

    public bool Run(TextWriter output)
    {
        output.WriteLine($"{Count} looping delays, tokens of {Owners} owners; {Runs} runs of {Blocks} blocks of {FramesPerBlock} frames, engine and heap in turns");
        var ratios = new List<double>();
        double engineUs = 0, heapUs = 0, perResume = 0, resumesPerFrame = 0;
        bool same = true;
        for (int run = -1; run < Runs; run++)
        {
            var engine = new EngineSide();
            var heap = new HeapSide();
            if (run < 0)
            {
                Measure.WarmUp(() => { engine.Frame(); heap.Frame(); }, calls: 300, seconds: 2.0);
                same &= engine.Resumed == heap.Resumed;
                engine.Dispose();
                continue;
            }
            var e = new double[Blocks];
            var h = new double[Blocks];
            var r = new double[Blocks];
            long firstResumed = engine.Resumed;
            for (int k = 0; k < Blocks; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < FramesPerBlock; f++) engine.Frame();
                long t1 = Stopwatch.GetTimestamp();
                for (int f = 0; f < FramesPerBlock; f++) heap.Frame();
                long t2 = Stopwatch.GetTimestamp();
                e[k] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / FramesPerBlock;
                h[k] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds / FramesPerBlock;
                r[k] = e[k] / h[k];
            }
            same &= engine.Resumed == heap.Resumed;
            resumesPerFrame = (engine.Resumed - firstResumed) / (double)(Blocks * FramesPerBlock);
            long before = GC.GetAllocatedBytesForCurrentThread(), resumedBefore = engine.Resumed;
            for (int f = 0; f < 300; f++) engine.Frame();
            perResume = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, engine.Resumed - resumedBefore);
            ratios.Add(Measure.Median(r));
            engineUs = Measure.Median(e);
            heapUs = Measure.Median(h);
            engine.Dispose();
        }
        double ratio = ratios.Order().ElementAt(ratios.Count / 2);
        output.WriteLine($"  coming due, engine: {engineUs,7:F1} us/frame (last run), {resumesPerFrame:F0} resumed a frame, {perResume:F0} bytes allocated per resumed wait");
        output.WriteLine($"  coming due, heap  : {heapUs,7:F1} us/frame");
        output.WriteLine($"  ratio             : {Measure.Spread(ratios)} x, median of {Runs} runs (min to max); goal within 3x; same resumes on both sides: {(same ? "yes" : "NO")}");

        var (pendingEngine, pendingHeap, pendingBytes) = Pending();
        output.WriteLine($"  none due, engine  : {pendingEngine,7:F2} us/frame for {Count} pending delays, {pendingBytes:F2} bytes/frame allocated");
        output.WriteLine($"  none due, heap    : {pendingHeap,7:F2} us/frame");
        return ratio <= 3.0 && same && pendingBytes == 0;
    }

    /// <summary>The engine's side: async loops on the game loop.</summary>
    private sealed class EngineSide : IDisposable
    {
        private readonly Runtime m_runtime = Runtime.Create(7);
        private readonly CancellationTokenSource[] m_owners = new CancellationTokenSource[Owners];
        private readonly Counter m_counter = new();

        public EngineSide()
        {
            for (int i = 0; i < Owners; i++) m_owners[i] = new CancellationTokenSource();
            for (int k = 0; k < Count; k++) Loop(k, m_owners[k % Owners].Token, m_counter).Forget();
        }

        public long Resumed => m_counter.Resumed;

        public void Frame() => m_runtime.Step(Dt);

        private static async Task Loop(int k, CancellationToken token, Counter counter)
        {
            var random = new Random(k);
            while (true)
            {
                await GameTask.Delay(0.5f + random.NextSingle(), token);
                counter.Resumed++;
            }
        }

        public void Dispose()
        {
            foreach (var o in m_owners) o.Cancel();
            m_runtime.Step(Dt);
            foreach (var o in m_owners) o.Dispose();
        }
    }

    /// <summary>
    /// The baseline: the same loop bodies, resumed from a heap of due times. Each loop's body is called through a
    /// delegate of its own, as an await's continuation is, and draws and pushes its next wait.
    /// </summary>
    private sealed class HeapSide
    {
        private readonly BinaryHeap<DueTime> m_heap = new();
        private long m_seq;
        private readonly Action[] m_bodies = new Action[Count];
        private readonly bool[] m_cancelled = new bool[Owners];
        private double m_time;

        public HeapSide()
        {
            for (int k = 0; k < Count; k++)
            {
                var body = new LoopBody(this, k);
                m_bodies[k] = body.Resume;
                Wait(k, body.Random);
            }
        }

        public long Resumed { get; private set; }

        private void Wait(int k, Random random) => m_heap.Push(new DueTime(m_time + (0.5f + random.NextSingle()), m_seq++, k));

        public void Frame()
        {
            double now = m_time += Dt;
            while (m_heap.Count > 0 && m_heap.Peek().Due <= now + TimeEpsilon)
            {
                int k = m_heap.Pop().Owner;
                if (m_cancelled[k % Owners]) continue;
                m_bodies[k]();
            }
        }

        private sealed class LoopBody
        {
            private readonly HeapSide m_side;
            private readonly int m_k;
            public readonly Random Random;

            public LoopBody(HeapSide side, int k)
            {
                m_side = side;
                m_k = k;
                Random = new Random(k);
            }

            public void Resume()
            {
                m_side.Resumed++;
                m_side.Wait(m_k, Random);
            }
        }
    }

    private static (double Engine, double Heap, double Bytes) Pending()
    {
        var rt = Runtime.Create(7);
        using var owner = new CancellationTokenSource();
        for (int k = 0; k < Count; k++) GameTask.Delay(1e7f + k, owner.Token);
        var heap = new BinaryHeap<DueTime>();
        for (int k = 0; k < Count; k++) heap.Push(new DueTime(1e7f + k, k, k));
        double now = 0;
        int resumed = 0;
        void HeapFrame()
        {
            now += Dt;
            while (heap.Count > 0 && heap.Peek().Due <= now + TimeEpsilon) { heap.Pop(); resumed++; }
        }
        var (e, h, _) = Measure.Paired(() => rt.Step(Dt), HeapFrame, calls: 200);
        double bytes = Measure.AllocatedBytesPerCall(() => rt.Step(Dt), calls: 1000);
        if (resumed != 0 || rt.GetService<TaskLoop>().PendingCount != Count) throw new InvalidOperationException("a pending delay resumed");
        return (e, h, bytes);
    }
}
