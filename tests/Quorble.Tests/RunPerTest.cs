using System.Runtime.CompilerServices;
using Quorble.Platform;

namespace Quorble.Tests;

internal static class RunPerTest
{
    // Test classes run side by side: one that touched the game's state outside a run of its own
    // would meet another's there, so it fails at once instead.
    [ModuleInitializer]
    internal static void RefuseTheSharedRun() => EngineRun.RefuseProcessRun();
}
