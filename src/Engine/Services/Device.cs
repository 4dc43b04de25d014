namespace Dustline.Engine;

/// <summary>Facts about the machine the game runs on.</summary>
public static class Device
{
    /// <summary>The machine's total memory in MB (or the value given on the command line), read at each use.</summary>
    public static int MemoryMB => GameRuntime.Current.Options.DeviceMemoryMB ?? SystemMemoryMB();

    /// <summary>Total physical memory in MB from /proc/meminfo, else from the runtime's view of the machine.</summary>
    public static int SystemMemoryMB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return (int)Math.Min(int.MaxValue, kb / 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
