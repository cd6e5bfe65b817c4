using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>
/// Runs <c>--bench</c>: the benchmarks ship apart from the game, as their own program Benchmarks.dll beside
/// Game.dll, started with this run's command line (each argument passed as it is, never through a shell).
/// </summary>
public static class BenchmarkLoader
{
    public const string AssemblyFileName = "Benchmarks.dll";

    public static int Run(string[] args)
    {
        var path = Path.Combine(AppContext.BaseDirectory, AssemblyFileName);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"The benchmarks are not installed ({path} is missing): build them with 'dotnet build Game.slnx -c Release'");
            return 2;
        }
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(path);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var benchmarks = Process.Start(start);
        if (benchmarks == null) { Console.Error.WriteLine($"The benchmarks ({path}) could not be started"); return 2; }
        benchmarks.WaitForExit();
        return benchmarks.ExitCode;
    }
}
