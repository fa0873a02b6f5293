using BenchmarkDotNet.Running;

// run all: dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

/// <summary>Entry point of the micro-benchmarks.</summary>
public partial class Program { }
