/*
 * Checks EventService's registration, removal and dispatch, and how ErrorService reports through
 * it. The listener registry is static, so it is emptied before and after each test to keep
 * handlers from leaking into others. Named Listener objects append to m_calls, whose order shows
 * who was called and when. Start dispatches the LevelStartEvent that most tests use.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Framework;

public class EventServiceTests : IDisposable
{
    private readonly List<string> m_calls = new();

    public EventServiceTests() => EventService.RemoveAllListener();

    public void Dispose() => EventService.RemoveAllListener();

    /// <summary>
    /// Each mention of a.OnStart creates a new delegate, but delegates with the same target and
    /// method are equal. The tests rely on this when they add or remove a handler by naming it
    /// again.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs inside the dispatch, after the call is recorded, so a test can change the
        /// registrations while handlers are being walked.
        /// </summary>
        public Action? During;

        public void OnStart(LevelStartEvent e)
        {
            calls.Add($"{name}:start {e.Id}");
            During?.Invoke();
        }

        /// <summary>
        /// Taking the base type lets one method be registered for several event types; the entry
        /// shows the event's runtime type.
        /// </summary>
        public void OnAny(BaseEvent e) => calls.Add($"{name}:{e.GetType().Name}");

        public void Throw(LevelStartEvent e)
        {
            // Recorded before throwing, so the list proves that the handler was reached.
            calls.Add($"{name}:throw");
            throw new InvalidOperationException("boom");
        }
    }

    private Listener Make(string name) => new(name, m_calls);

    private static void Start(int id = 1) => EventService.DispatchEvent(new LevelStartEvent { Id = id });

    [Fact]
    public void An_object_and_method_register_once_per_record_type()
    {
        Start(); // nobody listens yet
        var a = Make("a");
        var b = Make("b");
        EventService.AddListener<LevelStartEvent>(a.OnStart);
        // An equal handler for the same type is ignored, so "a:start 7" appears once below.
        EventService.AddListener<LevelStartEvent>(a.OnStart);
        EventService.AddListener<LevelStartEvent>(b.OnStart);
        // The same object and method under two event types are two registrations, and each one
        // fires.
        EventService.AddListener<LevelDoneEvent>(a.OnAny);
        EventService.AddListener<LevelFailedEvent>(a.OnAny);
        EventService.AddListener<BaseEvent>(b.OnAny); // no fan-out from base types

        Start(7);
        EventService.DispatchEvent(new LevelDoneEvent());
        EventService.DispatchEvent(new LevelFailedEvent());

        Assert.Equal(["a:start 7", "b:start 7", "a:LevelDoneEvent", "a:LevelFailedEvent"], m_calls);
    }

    [Fact]
    public void Removing_takes_an_equal_handler_and_a_re_added_one_runs_last()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        EventService.RemoveListener<LevelStartEvent>(a.OnStart); // not registered: nothing changes
        EventService.AddListener<LevelStartEvent>(a.OnStart);
        EventService.AddListener<LevelStartEvent>(b.OnStart);
        EventService.AddListener<LevelStartEvent>(c.OnStart);
        // Nobody listens to this type, and removing from it must leave the LevelStartEvent
        // handlers alone.
        EventService.RemoveListener<LevelDoneEvent>(a.OnAny);

        EventService.RemoveListener<LevelStartEvent>(a.OnStart);
        // Adding again appends instead of restoring the old place: a, b, c becomes b, c, a.
        EventService.AddListener<LevelStartEvent>(a.OnStart);
        Start();
        Assert.Equal(["b:start 1", "c:start 1", "a:start 1"], m_calls);

        m_calls.Clear();
        EventService.RemoveListener<LevelStartEvent>(a.OnStart);
        EventService.RemoveListener<LevelStartEvent>(b.OnStart);
        EventService.RemoveListener<LevelStartEvent>(c.OnStart);
        Start();
        Assert.Empty(m_calls);

        // The type has just lost its last handler; it must still accept a new one.
        EventService.AddListener<LevelStartEvent>(b.OnStart);
        Start(2);
        Assert.Equal(["b:start 2"], m_calls);
    }

    [Fact]
    public void A_dispatch_walks_the_handlers_registered_when_it_began()
    {
        var a = Make("a");
        var b = Make("b");
        var late = Make("late");
        // Changes the list while a is being called. The first dispatch still reaches b and skips
        // late; the second, after During is cleared, calls a and late.
        a.During = () =>
        {
            EventService.RemoveListener<LevelStartEvent>(b.OnStart);
            EventService.AddListener<LevelStartEvent>(late.OnStart);
        };
        EventService.AddListener<LevelStartEvent>(a.OnStart);
        EventService.AddListener<LevelStartEvent>(b.OnStart);

        Start(1);
        a.During = null;
        Start(2);

        Assert.Equal(["a:start 1", "b:start 1", "a:start 2", "late:start 2"], m_calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_dispatch_and_reaches_the_dispatcher()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        EventService.AddListener<LevelStartEvent>(a.OnStart);
        EventService.AddListener<LevelStartEvent>(b.Throw);
        EventService.AddListener<LevelStartEvent>(c.OnStart);

        // The exception passes through DispatchEvent to the caller, and c, registered after the
        // throwing handler, is not called.
        Assert.Throws<InvalidOperationException>(() => Start());
        Assert.Equal(["a:start 1", "b:throw"], m_calls);
    }

    [Fact]
    public void An_error_report_dispatches_an_error_event_is_logged_and_shown_and_throws_when_fatal()
    {
        var rt = Runtime.Create(1);
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            var heard = new List<string?>();
            EventService.AddListener<ErrorEvent>(e => heard.Add(e.Message));

            // With false the error is only reported. With true it is reported in the same way and
            // then thrown, so both messages must appear in all three places checked below.
            ErrorService.DispatchError("Target Level is null! ID: 3", false);
            // ThrowsAny accepts every exception type, so only the message is fixed here.
            var thrown = Assert.ThrowsAny<Exception>(() => ErrorService.DispatchError("Game Settings is null!", true));

            Assert.Equal("Game Settings is null!", thrown.Message);
            Assert.Equal(["Target Level is null! ID: 3", "Game Settings is null!"], heard);
            // a report nobody sees leaves the player before a blank screen: the log and the message screen have it
            Assert.Equal([(LogLevel.Error, "Target Level is null! ID: 3"), (LogLevel.Error, "Game Settings is null!")], log.Lines);
            Assert.Equal(["Target Level is null! ID: 3", "Game Settings is null!"], MessageBoard.Current!.Errors);
        }
        finally
        {
            // The sink is removed even when an assert fails, so later tests do not write into this
            // log.
            Debug.RemoveSink(log);
            rt.Quit();
        }
    }
}
