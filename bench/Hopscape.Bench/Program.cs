namespace Hopscape.Bench;

/// <summary>Benchmarks that print figures. The first argument picks one: `dotnet run -c Release --project bench/Hopscape.Bench -- physics`.</summary>
public static class Program
{
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> Modes = new(StringComparer.Ordinal)
    {
        ["physics"] = ("a level-sized physics world: ms per step and bytes allocated per step", PhysicsBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var mode))
        {
            Console.Error.WriteLine("usage: Hopscape.Bench MODE [options]");
            foreach (var (name, m) in Modes) Console.Error.WriteLine($"  {name,-10} {m.About}");
            return 2;
        }
        return mode.Run(args[1..]);
    }
}
