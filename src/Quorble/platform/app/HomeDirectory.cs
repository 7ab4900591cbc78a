using System.Runtime.InteropServices;

namespace Quorble.Platform;

/// <summary>
/// The player's home folder, always as a full path or not at all. HOME counts only when it is a
/// full path: a relative one (or none) would put the game's data below whatever folder it was
/// started from. Then the account's own home is asked for, as the login would give it.
/// </summary>
public static partial class HomeDirectory
{
    /// <summary>The home folder, or "" when neither HOME nor the account gives a full path.</summary>
    public static string Find()
    {
        if (OperatingSystem.IsWindows()) return Usable(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ?? "";
        return Choose(Environment.GetEnvironmentVariable("HOME"), AccountHome);
    }

    /// <summary>The rule: HOME when it is a full path, else the account's home when that is one, else "".</summary>
    public static string Choose(string? homeVariable, Func<string?> account) =>
        Usable(homeVariable) ?? Usable(account()) ?? "";

    private static string? Usable(string? path) => ApplicationFacts.IsFullPath(path) ? path : null;

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();

    [LibraryImport("libc", EntryPoint = "getpwuid_r")]
    private static unsafe partial int GetPasswordEntry(uint uid, byte* entry, byte* buffer, nuint bufferLength, byte** result);

    /// <summary>The home folder the password database gives this account; null when it gives none.</summary>
    public static unsafe string? AccountHome()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        // struct passwd: on Linux pw_dir follows two pointers and two ids and pw_gecos; macOS has
        // pw_change and pw_class before pw_gecos.
        int dirAt = OperatingSystem.IsMacOS() ? 48 : 3 * IntPtr.Size + 8;
        byte* entry = stackalloc byte[128];
        try
        {
            uint uid = GetEffectiveUserId();
            for (int size = 1024; size <= 1 << 20; size *= 4)
            {
                byte[] buffer = new byte[size];
                fixed (byte* b = buffer)
                {
                    byte* found = null;
                    int rc = GetPasswordEntry(uid, entry, b, (nuint)size, &found);
                    if (rc == 34) continue; // ERANGE: the entry needs a bigger buffer
                    if (rc != 0 || found == null) return null;
                    byte* dir = *(byte**)(entry + dirAt);
                    return dir == null ? null : Marshal.PtrToStringUTF8((IntPtr)dir);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    }
}
