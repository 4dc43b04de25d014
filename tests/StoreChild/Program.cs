using System.Globalization;
using Dustline.Engine;

// Usage:
//   write DIR (int|float|text KEY VALUE)...   writes the values, prints "written", then sleeps
//   burst DIR PREFIX COUNT                    writes PREFIX0..PREFIX{COUNT-1} = index, printing "wrote N"
//                                             after each; COUNT < 0 writes forever; prints "done" and exits
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: write DIR (int|float|text KEY VALUE)... | burst DIR PREFIX COUNT");
    return 2;
}

var store = SqlitePreferenceStore.Open(args[1]);
switch (args[0])
{
    case "write":
        for (var i = 2; i + 2 < args.Length; i += 3)
        {
            var (kind, key, value) = (args[i], args[i + 1], args[i + 2]);
            switch (kind)
            {
                case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case "float": store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture)); break;
                case "text": store.SetString(key, value); break;
                default: Console.Error.WriteLine($"unknown kind {kind}"); return 2;
            }
        }
        Console.WriteLine("written");
        Thread.Sleep(Timeout.Infinite);
        return 0;
    case "burst":
        var prefix = args[2];
        var count = int.Parse(args[3], CultureInfo.InvariantCulture);
        for (var i = 0; count < 0 || i < count; i++)
        {
            store.SetInt(prefix + i.ToString(CultureInfo.InvariantCulture), i);
            Console.WriteLine($"wrote {i}");
        }
        store.Dispose();
        Console.WriteLine("done");
        return 0;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
