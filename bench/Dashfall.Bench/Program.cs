/*
 * Picks benchmark scenarios by name or group from the command line, runs them one after another in
 * this process through Harness.Run, and prints the figures as JSON on standard output; errors and
 * allocation samples go to standard error.
 */
using Dashfall.Bench;

var scenarios = Harness.All();
if (args.Length == 0 || args[0] is "--help" or "-h" or "--list")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Dashfall.Bench -- <scenario>|all|headless");
    foreach (var s in scenarios) Console.WriteLine($"  {s.Name,-28} {s.Description}{(s.NeedsWindow ? " (needs a display)" : "")}");
    return args.Length == 0 ? 2 : 0;
}

IEnumerable<IBenchScenario> chosen = args[0] switch
{
    "all" => scenarios,
    "headless" => scenarios.Where(s => !s.NeedsWindow),
    _ => scenarios.Where(s => s.Name == args[0]),
};
var list = chosen.ToList();
if (list.Count == 0)
{
    Console.Error.WriteLine($"unknown scenario '{args[0]}'; --list shows them");
    return 2;
}
// Made before the first Run because its constructor sets Harness.MeasuringStarted, which Run
// invokes as the measured frames begin.
using var sampler = Environment.GetEnvironmentVariable("DASHFALL_BENCH_ALLOC_TYPES") != null ? new AllocationSampler() : null;
var results = new List<object>();
foreach (var s in list) results.Add(Harness.Run(s));
Console.WriteLine(Harness.ToJson(results.Count == 1 ? results[0] : results));
sampler?.Print();
return 0;
