using System.Runtime.CompilerServices;

namespace Haymaker.Tests;

static class TestAssembly
{
    // The runner plays a test class per core at once, and many tests wait on a task (a server
    // starting, a report's answer) with a pool thread held. With the pool's usual floor of one
    // thread a core, the answers those waits need can be held up for seconds while the pool slowly
    // grows: a scripted run that sends its last reports within 2 s of its end then lost four of
    // seven. So the floor is raised for the tests' process.
#pragma warning disable CA2255 // a test assembly, not a library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RaiseThreadPoolFloor()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int floor = 4 * Environment.ProcessorCount;
        ThreadPool.SetMinThreads(Math.Max(workers, floor), Math.Max(io, floor));
    }
}
