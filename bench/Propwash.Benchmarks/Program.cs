/*
 * Hands the remaining arguments to the tool whose exact, case-sensitive name comes first, and
 * exits with that tool's code.
 */
using BenchmarkDotNet.Running;
using Propwash.Benchmarks.Fuzz;
using Propwash.Benchmarks.Peers;
using Propwash.Benchmarks.Plot;
using Propwash.Benchmarks.Soak;

if (args.Length > 0 && args[0] == "soak") return MeadowSoak.Run(args[1..]);
if (args.Length > 0 && args[0] == "plot") return TelemetryPlot.Run(args[1..]);
if (args.Length > 0 && args[0] == "fuzz") return FuzzCommand.Run(args[1..]);
if (args.Length > 0 && args[0] == "export-scene") return SceneExport.Run(args[1..]);
if (args.Length > 0 && args[0] == "flat-peer") return FlatPeer.Run(args[1..]);
// Any other first word reaches BenchmarkDotNet with the arguments unshifted, so its own options
// still work.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
