// Benchmarks of the game, run by name: `dotnet run -c Release --project bench/Greyhalls.Bench -- NAME [options]`.
// Each benchmark prints its figures (medians, percentiles, allocations) as plain lines.
using Greyhalls.Bench;

var benches = BenchRegistry.All();
if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Greyhalls.Bench NAME [options]");
    Console.Error.WriteLine("benchmarks: " + string.Join(", ", benches.Keys.Order()));
    return args.Length == 0 ? 0 : 2;
}
return run(args[1..]);
