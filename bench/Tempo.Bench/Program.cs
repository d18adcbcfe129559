using BenchmarkDotNet.Running;

namespace Tempo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Tempo.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
