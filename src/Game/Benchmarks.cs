using Engine;

namespace Game;

/// <summary><c>--bench</c>: headless frame-time and allocation figures of fixed scenarios.</summary>
public static class Benchmarks
{
    public static int Run(GameOptions options)
    {
        Console.WriteLine("No benchmark cases yet.");
        return 0;
    }
}
