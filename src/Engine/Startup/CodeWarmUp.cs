using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the engine's and the game's methods on background threads while the host boots, so the first
/// minutes of play do not wait for the JIT on the main thread. Our code is compiled optimised at its first
/// call (no quick first tier, see Directory.Build.props), so what is compiled here is final. Generic methods
/// and methods of generic types are left to their first call, which knows their type arguments. No method
/// runs here; a type initializer may, as it may whenever the JIT compiles code that reads the type's static
/// fields, so static field initializers stay plain data.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling the engine and <paramref name="game"/>'s content assemblies, plus <paramref name="more"/>.</summary>
    /// <returns>Completes with the number of methods compiled; it never faults.</returns>
    public static Task<int> Start(GameDefinition game, params Assembly[] more)
        => Start([typeof(Runtime).Assembly, .. game.ContentAssemblies, .. more]);

    /// <summary>Starts compiling every non-generic method with a body in <paramref name="assemblies"/>.</summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies, int threads = 0)
        => Start(() => assemblies.Distinct().SelectMany(TypesOf), threads);

    /// <summary>Starts compiling the methods of the types <paramref name="types"/> lists (on a background thread).</summary>
    internal static Task<int> Start(Func<IEnumerable<Type>> types, int threads)
    {
        if (threads <= 0) threads = Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var methods = new List<RuntimeMethodHandle>();
        int next = -1, compiled = 0, running = threads;
        var listed = new ManualResetEventSlim();
        for (int t = 0; t < threads; t++)
        {
            bool lister = t == 0;
            var thread = new Thread(() =>
            {
                if (lister)
                {
                    try
                    {
                        List(types(), methods);
                    }
                    catch (Exception)
                    {
                        // what was listed is compiled; the rest waits for its first call as without a warm-up
                    }
                    finally
                    {
                        listed.Set();
                    }
                }
                else listed.Wait();
                int i, mine = 0;
                while ((i = Interlocked.Increment(ref next)) < methods.Count)
                {
                    try
                    {
                        RuntimeHelpers.PrepareMethod(methods[i]);
                        mine++;
                    }
                    catch (Exception)
                    {
                        // a method that cannot compile ahead (a type that fails to load) is left to its first call
                    }
                }
                Interlocked.Add(ref compiled, mine);
                if (Interlocked.Decrement(ref running) == 0) done.SetResult(compiled);
            })
            {
                IsBackground = true,
                Name = "code warm-up",
            };
            thread.Start();
        }
        return done.Task;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static void List(IEnumerable<Type> types, List<RuntimeMethodHandle> methods)
    {
        foreach (var type in types)
        {
            // compiling a method can run its type's static constructor; one written out asks to run at its first
            // use, on the thread that uses it, so such a type waits for that use
            if (type.ContainsGenericParameters || HasExplicitTypeInitializer(type)) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters && HasBody(method)) methods.Add(method.MethodHandle);
            foreach (var ctor in type.GetConstructors(Declared))
                if (!ctor.IsStatic && HasBody(ctor)) methods.Add(ctor.MethodHandle);
        }
    }

    private static bool HasExplicitTypeInitializer(Type type)
        => type.TypeInitializer != null && (type.Attributes & TypeAttributes.BeforeFieldInit) == 0;

    private static bool HasBody(MethodBase method)
        => (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
           && (method.Attributes & MethodAttributes.PinvokeImpl) == 0;
}
