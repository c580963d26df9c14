using Springform.Engine;

namespace Springform.Reliability.Tests;

/// <summary>
/// The child process of the kill trials: <c>store-writer DIR</c> writes the save store in a loop,
/// printing each number once both of its entries are saved, until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is not ["store-writer", string dir]) return 2;
        var store = new PrefsStoreBackend(Path.Combine(dir, PrefsStoreBackend.FileName), new RuntimeLog());
        int n = store.GetInt(StoreTrial.CountKey, 0);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        // A run killed between a number and its text left the text behind: complete the pair first.
        if (n > 0) store.SetString(StoreTrial.TextKey, StoreTrial.Payload(n));
        Console.Out.WriteLine(n);
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt(StoreTrial.CountKey, n);
            store.SetString(StoreTrial.TextKey, StoreTrial.Payload(n));
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}
