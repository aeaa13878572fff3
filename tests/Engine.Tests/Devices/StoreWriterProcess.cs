using System.Diagnostics;
using Tests.Shared;

namespace Engine.Tests.Devices;

/// <summary>
/// The test assembly's entry point: `dotnet Engine.Tests.dll store-writer PATH` saves a preference store in
/// a loop until it is killed, so a test can kill a writer at random moments.
/// </summary>
public static class StoreWriterProcess
{
    public const string Mode = "store-writer";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} PATH");
            return 2;
        }
        var store = new PreferenceStore(args[1]);
        for (int n = store.GetInt("n") + 1; ; n++)
        {
            store.SetInt("n", n);
            store.SetString("payload", Payload(n));
            store.Save();
            if (n % 4 == 1) Console.WriteLine("saved");
        }
    }

    /// <summary>A value large enough that a write takes a while, tied to n so a mixed file shows.</summary>
    public static string Payload(int n) => new string((char)('a' + n % 26), 1024 * 1024) + n;

    public static Process Start(string storePath) => ChildProcess.Start(typeof(StoreWriterProcess).Assembly, Mode, storePath);
}
