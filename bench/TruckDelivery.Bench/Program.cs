using TruckDelivery.Bench;

// The game's speed and memory figures, in the suites named below; run:
// dotnet run -c Release --project bench/TruckDelivery.Bench -- [suite ...|all]
var suites = new Dictionary<string, Action>
{
    ["flow"] = FlowBench.Run,
    ["launch"] = LaunchBench.Run,
    ["vehicle"] = VehicleBench.Run,
    ["scene"] = SceneBench.Run,
    ["micro"] = MicroBench.Run,
    ["effects"] = () =>
    {
        EffectsBench.Run();
        EffectsVisualBench.Run();
    },
    ["traffic"] = TrafficBench.Run,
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
