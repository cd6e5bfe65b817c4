using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// Finds the benchmarks for <c>--bench</c>: they ship apart from the game, as Benchmarks.dll beside Game.dll,
/// and are reached through the one type there that implements <see cref="IBenchmarkSuite"/>.
/// </summary>
public static class BenchmarkLoader
{
    public const string AssemblyFileName = "Benchmarks.dll";

    public static int Run(GameOptions options)
    {
        var path = Path.Combine(AppContext.BaseDirectory, AssemblyFileName);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"The benchmarks are not installed ({path} is missing): build them with 'dotnet build Game.slnx -c Release'");
            return 2;
        }
        var suites = Assembly.LoadFrom(path).GetExportedTypes()
            .Where(t => typeof(IBenchmarkSuite).IsAssignableFrom(t) && !t.IsAbstract)
            .ToList();
        if (suites.Count != 1)
        {
            Console.Error.WriteLine($"{AssemblyFileName} should hold one benchmark suite and holds {suites.Count}");
            return 2;
        }
        return ((IBenchmarkSuite)Activator.CreateInstance(suites[0])!).Run(options);
    }
}
