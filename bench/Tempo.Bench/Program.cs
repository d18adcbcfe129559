using BenchmarkDotNet.Running;

namespace Tempo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Tempo.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Tempo.Bench -- soak ...   (see Soak)
    // dotnet run -c Release --project bench/Tempo.Bench -- first-play [--level N]   (see FirstPlay)
    // dotnet run -c Release --project bench/Tempo.Bench -- idle-frame [--rounds N]   (see IdleFrame)
    [System.Diagnostics.CodeAnalysis.DynamicDependency(nameof(Tempo.Content.NativeBuildRoots.Keep), typeof(Tempo.Content.NativeBuildRoots))]
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "first-play") return FirstPlay.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "idle-frame") return IdleFrame.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
