/*
 * Checks how BaseController and BaseView work together: when a controller initialises itself,
 * which views hear of it, and what a view without a controller reports. TestController records the
 * parameters of each call and TestView the text it heard. Most objects are created detached, so
 * they can be configured and linked before WakeTree starts their hooks. Each test has its own
 * Runtime, which Dispose quits.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Framework;

public class ControllerViewTests : IDisposable
{
    private readonly Runtime m_rt = Runtime.Create(1);

    public void Dispose() => m_rt.Quit();

    public class TestController : BaseController
    {
        public readonly List<object[]> Calls = new();

        /// <summary>
        /// Must run before WakeTree, because a controller of type AWAKE initialises while waking
        /// and would miss a type set later.
        /// </summary>
        public void Configure(EInitializationType type, BaseView? view)
        {
            m_initializationType = type;
            m_baseView = view;
        }

        public override bool Initialize(object[] parameters)
        {
            Calls.Add(parameters);
            return base.Initialize(parameters);
        }
    }

    public class TestView : BaseView
    {
        public readonly List<string> Heard = new();

        public void Link(BaseController controller) => m_baseController = controller;

        public override void OnControllerInitialized(object[] parameters) => Heard.Add(string.Join(",", parameters));
    }

    /// <summary>
    /// METHOD waits for an explicit call, AWAKE runs on waking and START in the frames after it.
    /// The count is read after three frames, so it also shows that START does not repeat.
    /// </summary>
    [Theory]
    [InlineData(EInitializationType.METHOD, 0, 0)]
    [InlineData(EInitializationType.AWAKE, 1, 1)]
    [InlineData(EInitializationType.START, 0, 1)]
    public void A_controller_initialises_itself_when_its_type_says(EInitializationType type, int afterCreation, int afterFirstFrame)
    {
        var go = GameObject.CreateDetached("controller");
        var controller = go.AddComponent<TestController>();
        controller.Configure(type, null);

        m_rt.Adopt(go, m_rt.ActiveScene);

        m_rt.WakeTree(go);
        Assert.Equal(afterCreation, controller.Calls.Count);

        m_rt.RunFrames(3);
        Assert.Equal(afterFirstFrame, controller.Calls.Count);
        // A controller that initialises itself passes an empty array, not null.
        Assert.All(controller.Calls, p => Assert.Empty(p));
        Assert.Equal(type, controller.GetInitializationType());
    }

    [Fact]
    public void Views_hear_each_initialisation_until_they_are_destroyed()
    {
        var root = GameObject.CreateDetached("player");
        var controller = root.AddComponent<TestController>();
        var first = GameObject.CreateDetached("view 1");
        var second = GameObject.CreateDetached("view 2");
        first.transform.SetParent(root.transform, false);
        second.transform.SetParent(root.transform, false);
        var view1 = first.AddComponent<TestView>();
        var view2 = second.AddComponent<TestView>();
        // Both views name the controller, but the controller is given only view1 below. view2
        // still hears each call, so the link from the view's side is enough.
        view1.Link(controller);
        view2.Link(controller);
        controller.Configure(EInitializationType.METHOD, view1);
        m_rt.Adopt(root, m_rt.ActiveScene);
        m_rt.WakeTree(root);

        Assert.True(controller.Initialize(["a", 1]));
        // Destroyed between the two calls, so view1 misses "b". Its Heard list stays readable, and
        // GetView still returns the same object.
        EngineObject.Destroy(first);
        controller.Initialize(["b"]);

        Assert.Equal(["a,1"], view1.Heard);
        Assert.Equal(["a,1", "b"], view2.Heard);
        Assert.Same(view1, controller.GetView<TestView>());
        // Asking for a type that the stored view does not have gives null rather than a cast
        // exception.
        Assert.Null(controller.GetView<TestController>());
        Assert.Same(controller, view2.GetController<TestController>());
    }

    [Fact]
    public void A_view_without_a_controller_says_so_and_keeps_working()
    {
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            // Created without Link and then destroyed. The single log line covers both steps, so
            // the missing controller is reported once and no hook throws.
            var view = new GameObject("lonely view").AddComponent<TestView>();
            EngineObject.Destroy(view.gameObject);

            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("'lonely view'", line.Message);
            Assert.Contains("m_baseController", line.Message);
            Assert.Empty(m_rt.HookExceptions);
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }
}
