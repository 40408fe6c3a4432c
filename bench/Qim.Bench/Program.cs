using BenchmarkDotNet.Running;
using Qim.Bench.Startup;

// `startup` compares the player's start with a minimal window app's, interleaved (see StartupComparison); everything
// else is a BenchmarkDotNet suite of this assembly, picked with --filter, e.g. --filter '*Data*' --job short.
if (args.Length > 0 && args[0] == "startup") return StartupComparison.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
