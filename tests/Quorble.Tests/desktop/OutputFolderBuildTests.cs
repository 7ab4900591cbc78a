using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Text.Json;

namespace Quorble.Tests.Desktop;

/// <summary>
/// A Release build into a folder of one's own (`dotnet build -c Release -o DIR`) puts the local
/// build there, compiled ahead of time and run by the installed .NET, while the trimmed copy
/// that `dotnet run -c Release` starts still goes to its usual place. The build runs on a copy of
/// the sources, so it shares no build output with the one these tests came from, into a folder
/// where an earlier self-contained build was left.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutputFolderBuildTests : IDisposable
{
    private static readonly string Root = RepoRoot();
    private readonly string work = Path.Combine(Path.GetTempPath(), "quorble-build-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Release_build_with_an_output_folder_gives_the_ahead_of_time_compiled_local_build_there()
    {
        foreach (string part in new[] { "src/Quorble", "src/Quorble.Rules", "src/Quorble.Desktop", "assets", "packaging/windows" })
            CopySources(Path.Combine(Root, part), Path.Combine(work, part));
        foreach (string file in new[] { "Directory.Build.props", ".editorconfig" })
            File.Copy(Path.Combine(Root, file), Path.Combine(work, file));
        string output = Path.Combine(work, "out");
        LeaveSelfContainedBuildIn(output);

        var build = Run("dotnet", work, TimeSpan.FromMinutes(8), "build", "src/Quorble.Desktop", "-c", "Release", "-o", output,
            "--disable-build-servers", "-nologo", "-v", "q");
        Assert.True(build.exitCode == 0, "the build failed:\n" + build.stdout + build.stderr);

        // Framework-dependent: the runtime of the machine's .NET, not one copied beside the program.
        using (var config = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(output, "quorble.runtimeconfig.json"))))
            Assert.True(config.RootElement.GetProperty("runtimeOptions").TryGetProperty("framework", out _),
                "the program in the output folder is not the framework-dependent build");
        Assert.Empty(Directory.GetFiles(output, "*coreclr*"));
        Assert.Empty(Directory.GetFiles(output, "*hostfxr*"));
        Assert.Empty(Directory.GetFiles(output, "System.*.dll"));
        foreach (string assembly in new[] { "quorble.dll", "Quorble.Game.dll" })
            Assert.True(IsReadyToRun(Path.Combine(output, assembly)), assembly + " in the output folder is not compiled ahead of time");
        string version = RunProgram(Path.Combine(output, ProgramName));

        // What `dotnet run -c Release` starts: self-contained and trimmed, in its own folder.
        string trimmed = Path.Combine(work, "src", "Quorble.Desktop", "bin", "Release", "net10.0", "trimmed");
        Assert.NotEmpty(Directory.GetFiles(trimmed, "*coreclr*"));
        Assert.True(IsReadyToRun(Path.Combine(trimmed, "quorble.dll")), "the trimmed copy is not compiled ahead of time");
        Assert.Equal(version, RunProgram(Path.Combine(trimmed, ProgramName)));
    }

    /// <summary>
    /// What an earlier, self-contained build left in the folder: the runtime host beside the program
    /// and a runtime list naming no framework, newer than the sources.
    /// </summary>
    private static void LeaveSelfContainedBuildIn(string output)
    {
        Directory.CreateDirectory(output);
        string host = OperatingSystem.IsWindows() ? "hostfxr.dll" : OperatingSystem.IsMacOS() ? "libhostfxr.dylib" : "libhostfxr.so";
        File.WriteAllBytes(Path.Combine(output, host), new byte[4096]);
        string config = Path.Combine(output, "quorble.runtimeconfig.json");
        File.WriteAllText(config, """{"runtimeOptions":{"tfm":"net10.0","includedFrameworks":[{"name":"Microsoft.NETCore.App","version":"10.0.0"}]}}""");
        File.SetLastWriteTimeUtc(config, DateTime.UtcNow.AddDays(1));
    }

    private static string ProgramName => OperatingSystem.IsWindows() ? "quorble.exe" : "quorble";

    private static string RunProgram(string program)
    {
        var r = Run(program, Path.GetTempPath(), TimeSpan.FromSeconds(60), "--version");
        Assert.True(r.exitCode == 0, $"{program} --version exited with {r.exitCode}:\n{r.stdout}{r.stderr}");
        Assert.NotEmpty(r.stdout.Trim());
        return r.stdout.Trim();
    }

    private static bool IsReadyToRun(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    private static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            CopySources(dir, Path.Combine(to, name));
        }
    }

    private static DesktopProcess.Result Run(string file, string directory, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = directory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) psi.ArgumentList.Add(a);
        // The test runner's own build settings would steer the build under test.
        foreach (string name in psi.Environment.Keys.ToArray())
            if (name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || name == "DOTNET_HOST_PATH")
                psi.Environment.Remove(name);
        using var p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeout.TotalMinutes} min");
        }
        return new DesktopProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorble.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Quorble.slnx) is not above the test binaries");
    }

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
