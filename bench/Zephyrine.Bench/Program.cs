using BenchmarkDotNet.Running;
using Zephyrine.Bench;

// "scenarios" runs the game itself on saves at several stages; anything else goes to BenchmarkDotNet
// (for example --filter '*' or --list flat).
if (args.Length > 0 && args[0] == "scenarios") return ScenarioRunner.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(BenchWorld).Assembly).Run(args);
return 0;
