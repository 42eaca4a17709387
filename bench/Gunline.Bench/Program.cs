/*
 * Finds the concrete IBench types in this assembly by reflection, keys them by Name ignoring case,
 * and runs the one the first argument names with the remaining arguments.
 */
using System.Reflection;
using Gunline.Bench;

var benches = new SortedDictionary<string, Type>(StringComparer.OrdinalIgnoreCase);
foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
{
    if (type.IsAbstract || type.IsInterface || !typeof(IBench).IsAssignableFrom(type)) continue;
    if (type.GetConstructor(Type.EmptyTypes) is null) continue;
    // Every bench is constructed here just to read its Name, so constructors should stay cheap.
    var bench = (IBench)Activator.CreateInstance(type)!;
    benches[bench.Name] = type;
}

if (args.Length == 0 || !benches.TryGetValue(args[0], out var chosen))
{
    if (args.Length > 0) Console.Error.WriteLine($"Unknown benchmark \"{args[0]}\".");
    Console.Error.WriteLine("Usage: Gunline.Bench <benchmark> [arguments]; benchmarks: " + string.Join(", ", benches.Keys));
    return args.Length == 0 ? 1 : 2;
}

((IBench)Activator.CreateInstance(chosen)!).Run(args[1..]);
return 0;
