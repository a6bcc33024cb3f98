using BenchmarkDotNet.Running;
using Foamride.Bench;

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*Dispatch*'.
// --smoke runs each benchmark once, unmeasured, and exits 1 if any failed (the tests run it).
if (args is ["--smoke"]) return Smoke.Run(typeof(Program).Assembly, Console.Out) == 0 ? 0 : 1;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
