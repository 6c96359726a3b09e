/*
 * Looks up the first argument in the benchmark catalogue and runs that entry with the remaining
 * arguments; unknown names exit with 2.
 */
using Zav.Benchmarks;

var name = args.FirstOrDefault() ?? "list";
var all = BenchmarkCatalog.All;
if (name == "list" || !all.ContainsKey(name))
{
    Console.WriteLine("Benchmarks: " + string.Join(", ", all.Keys.Order()));
    Console.WriteLine("Run one with: dotnet run -c Release --project bench/Benchmarks -- <name>");
    return name == "list" ? 0 : 2;
}
all[name](args.Skip(1).ToArray());
return 0;
