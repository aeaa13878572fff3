using System.Reflection;
using Engine;

namespace Engine.Tests.Startup;

public class CodeWarmUpTests
{
    // compiled by the warm-up; none of it may run there
    private sealed class Compiled
    {
        public static int Calls;

        public Compiled() => Calls++;

        public int Twice(int x) => Calls += 2 * x;

        public static void Count() => Calls++;
    }

    // a written-out static constructor runs at the type's first use, on that thread: the type is left alone
    private static bool s_initializerRan;

    private sealed class Initialized
    {
        static Initialized() => s_initializerRan = true;

        public static int Read() => 1;
    }

    private abstract class Shapes
    {
        public abstract float Area();

        public T Echo<T>(T value) => value;
    }

    private sealed class Generic<T>
    {
        public T Echo(T value) => value;
    }

    private static int MethodsWithBodies(params Type[] types)
        => types.Where(t => !t.ContainsGenericParameters).Sum(t =>
            t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Count(m => !m.IsAbstract && !m.ContainsGenericParameters)
            + t.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length);

    [Fact]
    public async Task CompilesWithoutRunningCodeAndSkipsWhatItCannotCompileAhead()
    {
        var types = new[] { typeof(Compiled), typeof(Shapes), typeof(Generic<>), typeof(Initialized) };
        int compiled = await CodeWarmUp.Start(() => types, threads: 3).WaitAsync(TimeSpan.FromSeconds(30));

        // every method with a body, on whichever thread; the abstract, the generic and the open type's are left
        Assert.Equal(MethodsWithBodies(typeof(Compiled), typeof(Shapes)), compiled);
        Assert.Equal(0, Compiled.Calls);
        Assert.False(s_initializerRan, "a static constructor ran on a warm-up thread");
    }

    [Fact]
    public async Task ATypeListThatFailsEndsTheWarmUpWithoutFaulting()
    {
        var task = CodeWarmUp.Start(() => throw new InvalidOperationException("a type that does not load"), threads: 2);
        Assert.Equal(0, await task.WaitAsync(TimeSpan.FromSeconds(30)));
    }
}
