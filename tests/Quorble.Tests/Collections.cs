// Each test's host owns its run of the game, so test classes run side by side; what truly shares
// the machine (the window, the display, the process's memory) sits in these collections.

namespace Quorble.Tests;

/// <summary>
/// Tests that start the desktop game as a process: they share one X display (its focus and the
/// pointer xdotool moves), the sound server and the machine's time, so they run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>Tests that measure the whole process's memory: no other test may allocate meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process memory";
}
