using System.Globalization;
using Kirvane.Engine.Storage;

namespace Kirvane.Engine.Tests.Storage;

/// <summary>
/// Entry point of the test assembly when it is started as a process: <c>flush-child PATH</c> rewrites the store
/// at PATH over and over (every key holding the generation number) and prints each generation once it is
/// durable, until it is killed.
/// </summary>
public static class StoreChildProcess
{
    public const int KeyCount = 300;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "flush-child")
        {
            Console.Error.WriteLine("usage: flush-child PATH");
            return 2;
        }

        var store = KeyValueStore.Open(args[1]);
        var padding = new string('x', 200_000);
        for (var gen = 1; ; gen++)
        {
            for (var k = 0; k < KeyCount; k++)
            {
                store.SetInt("key" + k.ToString(CultureInfo.InvariantCulture), gen);
            }

            store.SetString("padding", padding + gen.ToString(CultureInfo.InvariantCulture));
            if (!store.Flush())
            {
                return 1;
            }

            Console.Out.WriteLine("flushed " + gen.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
