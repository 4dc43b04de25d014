using Dustline.Bench;

// dotnet run -c Release --project bench -- list | all | <name> [--quick] [benchmark arguments]
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                && t.GetConstructor(Type.EmptyTypes) is not null)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var quick = args.Contains("--quick");
var rest = args.Where(a => a != "--quick").ToList();
var command = rest.Count > 0 ? rest[0] : "list";

if (command is "list" or "--help" or "-h")
{
    Console.WriteLine("Benchmarks (dotnet run -c Release --project bench -- <name> [--quick]):");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-20} {b.Description}");
    Console.WriteLine($"  {"all",-20} every benchmark above, one after another");
    return 0;
}

var chosen = command == "all" ? benchmarks : benchmarks.Where(b => b.Name == command).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"No benchmark named '{command}'. Known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
    return 2;
}

#if DEBUG
Console.Error.WriteLine("Warning: a Debug build; measure with -c Release.");
#endif
Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} logical processors, " +
                  $"{(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC{(quick ? ", quick run" : "")}");
foreach (var b in chosen)
{
    Console.WriteLine();
    Console.WriteLine($"{b.Name}: {b.Description}");
    b.Run(new BenchContext(rest.Skip(1).ToArray(), Console.Out, quick));
}
return 0;
