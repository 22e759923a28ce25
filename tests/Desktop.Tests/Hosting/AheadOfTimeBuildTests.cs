using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace HalvoCompanion.Desktop.Tests.Hosting;

/// <summary>
/// The Release app that scripts/run.sh starts has its own assemblies compiled ahead of time, else its
/// window waits for the JIT before the first frame; and they are of this build, not an older one.
/// </summary>
public class AheadOfTimeBuildTests
{
    [ReleaseBuildFact]
    public void The_release_app_runs_compiled_assemblies_of_this_build()
    {
        string app = Path.Combine(RepositoryRoot(), "src", "Desktop", "bin", "Release", "net10.0");
        var assemblies = Directory.GetFiles(app, "HalvoCompanion*.dll");
        Assert.Contains(Path.Combine(app, "HalvoCompanion.dll"), assemblies);
        foreach (string assembly in assemblies)
        {
            var (compiled, version) = Read(assembly);
            Assert.True(compiled, $"{assembly} holds no code compiled ahead of time");

            // The libraries are the very builds the tests use; the app's own assembly is compiled once more for the runtime identifier.
            string ours = Path.Combine(AppContext.BaseDirectory, Path.GetFileName(assembly));
            if (Path.GetFileName(assembly) != "HalvoCompanion.dll")
            {
                Assert.True(version == Read(ours).Version, $"{assembly} is not of the build the tests run: an older compiled copy was left in place");
            }
        }
    }

    private static (bool Compiled, Guid Version) Read(string assembly)
    {
        using var file = File.OpenRead(assembly);
        using var image = new PEReader(file);
        var metadata = image.GetMetadataReader();
        return (image.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, metadata.GetGuid(metadata.GetModuleDefinition().Mvid));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HalvoCompanion.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No HalvoCompanion.sln above " + AppContext.BaseDirectory);
    }
}

/// <summary>A fact about the Release build, which a Debug test run did not make: skipped there, saying so.</summary>
public sealed class ReleaseBuildFactAttribute : FactAttribute
{
    public ReleaseBuildFactAttribute()
    {
#if DEBUG
        Skip = "a Debug test run builds no Release app";
#else
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            Skip = "the ahead-of-time compiler is built only where the package registry has it: x64 Linux";
        }
#endif
    }
}
