using Game.Tests.Robustness;
using Game.Tests.Services;

namespace Game.Tests;

/// <summary>The test assembly as a program: the child processes some tests start, and the mutation run.</summary>
public static class TestProgram
{
    public static int Main(string[] args) => args.FirstOrDefault() switch
    {
        PlayTimeProcess.Mode => PlayTimeProcess.Run(args),
        MutationRun.Mode => MutationRun.Run(args),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine($"usage: {PlayTimeProcess.Mode} PATH | {MutationRun.Mode} [--saves N] [--content N] [--seed N]");
        return 2;
    }
}
