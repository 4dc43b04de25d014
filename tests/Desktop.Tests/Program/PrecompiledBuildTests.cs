/*
 * Inspects the program's build output next to the tests' own and names each assembly that holds no
 * precompiled code. The program must therefore have been built already, in the same configuration
 * and for the same framework.
 */
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Dustline.Desktop.Tests.Program;

/// <summary>The program's build output on Linux x64 is precompiled native code, so that a start runs little JIT.</summary>
public class PrecompiledBuildTests
{
    [Fact]
    public void EveryManagedAssemblyOfTheBuiltProgramIsPrecompiled()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return;
        var output = ProgramOutput();
        var assemblies = Directory.GetFiles(output, "*.dll");
        // An empty folder would leave nothing to fail below, so the two main assemblies must be
        // present first.
        Assert.Contains(assemblies, a => Path.GetFileName(a) == "dustline.dll");
        Assert.Contains(assemblies, a => Path.GetFileName(a) == "Dustline.Engine.dll");
        var plain = assemblies.Where(a => !IsPrecompiled(a)).Select(Path.GetFileName).ToList();
        Assert.True(plain.Count == 0, $"Not precompiled in {output}: {string.Join(", ", plain)}");
    }

    /// <summary>src/Desktop's output folder for the configuration these tests were built in.</summary>
    private static string ProgramOutput()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = here.Parent!.Name;   // bin/<configuration>/<framework>
        // Climbs until a folder holds the solution file; null means the drive's root was passed
        // without finding it.
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Dustline.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root.FullName, "src", "Desktop", "bin", configuration, here.Name);
    }

    private static bool IsPrecompiled(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        // Precompiled assemblies have a non-empty managed native header. A DLL without a CLR
        // header gives null, which does not match and counts as not precompiled.
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }
}
