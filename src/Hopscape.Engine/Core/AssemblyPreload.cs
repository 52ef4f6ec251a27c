using System.Reflection;
using System.Runtime.InteropServices;

namespace Hopscape.Engine;

/// <summary>
/// Loads the assemblies the program's code refers to, once per process: on the window's start-up
/// worker, or else as the first scene is built. After a second or two of play the runtime recompiles busy methods in the background; a
/// recompiled method that inlines a call into a library nobody has touched yet (the text drawing's
/// font library, the promotion's hashing) makes the runtime load that library then, with managed
/// objects of its own, in the middle of a level.
/// </summary>
public static class AssemblyPreload
{
    private static int done;

    /// <summary>
    /// Everything the program's own assemblies (the engine and those built on it) refer to, and
    /// the libraries those libraries bring; not the framework assemblies a library merely names,
    /// which the game never reaches and which would only take memory.
    /// </summary>
    public static void Run()
    {
        // A native build compiles nothing at run time and holds every assembly it has already.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return;
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        string framework = RuntimeEnvironment.GetRuntimeDirectory();
        var engine = typeof(AssemblyPreload).Assembly.GetName().Name;
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var walk = new Stack<Assembly>();
        foreach (var root in new[] { Assembly.GetEntryAssembly(), typeof(AssemblyPreload).Assembly })
            if (root is not null && seen.Add(root.GetName().Name ?? "")) walk.Push(root);
        while (walk.Count > 0)
        {
            var from = walk.Pop();
            var refs = from.GetReferencedAssemblies();
            bool ours = from.GetName().Name == engine || refs.Any(r => r.Name == engine);
            foreach (var name in refs)
            {
                if (name.Name is not { } n || seen.Contains(n)) continue;
                bool inFramework = File.Exists(Path.Combine(framework, n + ".dll"));
                if (inFramework && !ours) continue;
                seen.Add(n);
                Assembly loaded;
                try { loaded = Assembly.Load(name); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    continue; // a reference nothing calls here (a platform the game does not run on)
                }
                if (!inFramework) walk.Push(loaded);
            }
        }
    }
}
