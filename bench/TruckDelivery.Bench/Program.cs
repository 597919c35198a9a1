using TruckDelivery.Bench;

// Figures the issues ask for; run: dotnet run -c Release --project bench/TruckDelivery.Bench -- [flow|micro|all]
var suites = new Dictionary<string, Action>
{
    ["flow"] = FlowBench.Run,
    ["launch"] = LaunchBench.Run,
    ["vehicle"] = VehicleBench.Run,
    ["scene"] = SceneBench.Run,
    ["micro"] = MicroBench.Run,
    ["effects"] = EffectsVisualBench.Run,
};

var wanted = args.Length == 0 || args[0] == "all" ? suites.Keys.ToArray() : args;
foreach (var name in wanted)
{
    if (!suites.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", suites.Keys)}, all");
        return 2;
    }
    run();
}
return 0;
