using System.Runtime.CompilerServices;

namespace Hopscape.Game.Tests;

internal static class TestThreads
{
    // Test classes run side by side, each holding a thread while it steps frames; the downloads of
    // the service tests finish on pool threads, which the pool would otherwise add only slowly.
    [ModuleInitializer]
    internal static void Widen()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 32), Math.Max(io, 32));
    }
}
