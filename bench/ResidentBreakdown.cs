using System.Globalization;

namespace Dustline.Bench;

/// <summary>
/// This process's resident memory by kind, from <c>/proc/self/smaps</c> (Linux): the GL driver's code, the
/// C heap (the driver's shader and texture work lands there), anonymous mappings (the managed heap, the
/// runtime's heaps, the driver's compiled shaders), JIT code, managed assemblies and other libraries.
/// </summary>
public static class ResidentBreakdown
{
    /// <summary>Megabytes by kind, largest first; empty where smaps cannot be read.</summary>
    public static IReadOnlyList<(string Kind, double MB)> Read()
    {
        const string smaps = "/proc/self/smaps";
        if (!File.Exists(smaps)) return [];
        var kb = new Dictionary<string, long>();
        var kind = "";
        foreach (var line in File.ReadLines(smaps))
        {
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var value = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                kb[kind] = kb.GetValueOrDefault(kind) + value;
            }
            else if (IsMappingLine(line)) kind = KindOf(line);
        }
        return kb.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value / 1024.0)).ToList();
    }

    // A mapping's header line starts with its address range ("7f12…-7f13… rw-p …"); its fields start with a name and a colon.
    private static bool IsMappingLine(string line)
    {
        var dash = line.IndexOf('-');
        return dash > 0 && line[..dash].All(Uri.IsHexDigit);
    }

    private static string KindOf(string header)
    {
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = fields.Length > 5 ? fields[5].Trim() : "";
        var file = Path.GetFileName(path);
        if (path.Length == 0) return "anonymous (managed heap, runtime heaps, driver's shader code)";
        if (path == "[heap]") return "C heap";
        if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) return "JIT code";
        if (path.StartsWith('[')) return "stacks and kernel pages";
        if (file.Contains("LLVM", StringComparison.Ordinal) || path.Contains("/dri/", StringComparison.Ordinal)) return "GL driver code";
        if (file.EndsWith(".dll", StringComparison.Ordinal)) return "managed assemblies";
        if (file.Contains(".so", StringComparison.Ordinal)) return "other libraries";
        return "other files";
    }
}
