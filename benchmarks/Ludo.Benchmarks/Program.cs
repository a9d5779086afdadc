using BenchmarkDotNet.Running;

namespace Ludo.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project benchmarks/Ludo.Benchmarks -- --filter '*' [--job short]
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
