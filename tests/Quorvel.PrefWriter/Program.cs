using Quorvel.Engine;

namespace Quorvel.PrefWriter;

/// <summary>
/// Opens the preference store in the folder given as the only argument and changes it in a tight
/// loop, forever: each round i sets "count" = i, "text" = "t" + i, "half" = i / 2 and then sets
/// "even" = "e" + i when i is even or deletes it when i is odd. A reader can thus tell that a file
/// holds the state after some prefix of these changes. Prints "ready" once the loop begins.
/// </summary>
public static class Program
{
    // The kill test counts on this many.
    public const int FillerKeys = 200;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Quorvel.PrefWriter FOLDER");
            return 2;
        }
        var store = PrefStore.Open(args[0]);
        // Bulk, so that each write takes long enough to be caught in the middle.
        if (!store.HasKey("filler0"))
            for (int k = 0; k < FillerKeys; k++) store.SetString("filler" + k, new string((char)('a' + k % 26), 100));

        int i = store.GetInt("count");
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            i++;
            store.SetInt("count", i);
            store.SetString("text", "t" + i);
            store.SetFloat("half", i / 2f);
            if (i % 2 == 0) store.SetString("even", "e" + i);
            else store.DeleteKey("even");
        }
    }
}
