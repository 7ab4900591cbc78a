using System.Runtime.InteropServices;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// SIGTERM (logout, shutdown, <c>kill</c>), SIGHUP (the terminal or session went away) and SIGINT
/// (Ctrl+C) end the game the way closing its window does: the signal only asks, and the frame loop
/// pauses, saves and quits on its own thread at its next turn. A second signal, should the first
/// not have ended the game, is let through and ends the process at once.
/// </summary>
public static class QuitSignals
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT];

    // Kept so that the registrations stay alive.
    private static PosixSignalRegistration[]? registrations;
    private static ApplicationFacts? app;
    private static int received;

    /// <summary>From now on the handled signals ask <paramref name="facts"/> to quit.</summary>
    public static void Watch(ApplicationFacts facts)
    {
        if (OperatingSystem.IsWindows() || registrations != null) return;
        app = facts;
        var made = new PosixSignalRegistration[Handled.Length];
        for (int i = 0; i < Handled.Length; i++) made[i] = PosixSignalRegistration.Create(Handled[i], OnSignal);
        registrations = made;
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return; // not cancelled: the runtime ends the process
        context.Cancel = true;
        Log.Debug($"{context.Signal} received: the game saves and quits");
        app?.RequestQuit();
    }
}
