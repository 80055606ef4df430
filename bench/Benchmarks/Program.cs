using BenchmarkDotNet.Running;

// Every suite in this assembly is listed; pick with --filter, e.g. --filter '*LuaBridge*'.
// The assembly name differs from the project name, which the out-of-process build cannot
// map back to this project, so suites run in-process unless asked otherwise.
string[] options = args.Contains("--inProcess") || args.Contains("-i") ? args : [.. args, "--inProcess"];
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(options);
