/*
 * Checks which folder DataFolder.Default derives from XDG_DATA_HOME and HOME. The variables belong
 * to the whole process, so their values are saved when the test object is built and put back in
 * Dispose.
 */
namespace Dustline.Engine.Tests.Store;

public sealed class DataFolderTests : IDisposable
{
    private readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? home = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        // A null value removes the variable, so one that was unset becomes unset again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);
    }

    [Theory]
    [InlineData("/srv/data", "/srv/data/dustline")]
    [InlineData("", "/home/player/.local/share/dustline")]
    [InlineData(null, "/home/player/.local/share/dustline")]
    [InlineData("relative/data", "/home/player/.local/share/dustline")] // only an absolute path counts
    public void The_default_folder_follows_the_data_home_variable(string? dataHome, string expected)
    {
        // The expected paths are Unix ones; on Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Environment.SetEnvironmentVariable("HOME", "/home/player");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        Assert.Equal(expected, DataFolder.Default());
    }
}
