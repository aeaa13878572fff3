using System.Diagnostics;
using Engine;
using MERIDAX;
using Tests.Shared;

namespace Game.Tests.Services;

/// <summary>
/// A mode of the test assembly's entry point: `dotnet Game.Tests.dll play-time PATH` plays with an analytics manager on
/// the store at PATH, half a second of game time a frame, and writes "played N" at every 5 s of play. At 35 s
/// it stops playing and waits to be killed, so a slow reader of its output cannot let it reach the next store.
/// </summary>
public static class PlayTimeProcess
{
    public const string Mode = "play-time";

    public static int Run(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} PATH");
            return 2;
        }
        var runtime = Runtime.Create(1);
        Prefs.Use(new PreferenceStore(args[1]));
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        for (int frame = 1; ; frame++)
        {
            runtime.Step(0.5f);
            if (frame % 10 == 0) Console.WriteLine($"played {frame / 2}");
            if (frame == 70) Thread.Sleep(Timeout.Infinite);
            Thread.Sleep(1);
        }
    }

    public static Process Start(string storePath) => ChildProcess.Start(typeof(PlayTimeProcess).Assembly, Mode, storePath);
}
