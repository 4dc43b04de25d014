/*
 * Checks how ad network settings are read from a JSON file in a data folder. Each case writes its
 * own file through Write, or writes none, and then calls AdNetworkOptions.FromDataFolder on the
 * same folder. Good input must give the written values or the defaults, and bad input must raise
 * AdNetworkConfigException.
 */
using Dustline.Packages.Ads;

namespace Dustline.Packages.Tests.Ads;

public sealed class AdNetworkOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("dustline-ads-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Write(string json)
    {
        File.WriteAllText(Path.Combine(dir, AdNetworkOptions.FileName), json);
        return Path.Combine(dir, AdNetworkOptions.FileName);
    }

    [Fact]
    public void The_data_folder_file_sets_the_behaviour()
    {
        // The comment and the trailing comma are deliberate input, because the reader has to
        // accept both.
        Write("""
            {
              // a slow, stingy network
              "seed": 42, "fillRate": 0.25, "failureRate": 0.1,
              "minDelaySeconds": 0.5, "maxDelaySeconds": 0.75,
              "rewardAmount": 3, "rewardType": "gold", "faultMode": true, "closeEarly": true,
              "adapters": [ { "name": "Only", "state": "notReady" } ],
            }
            """);
        var o = AdNetworkOptions.FromDataFolder(dir);
        Assert.Equal((42, 0.25, 0.1, 0.5, 0.75, 3.0, "gold", true, true), (o.Seed, o.FillRate, o.FailureRate, o.MinDelaySeconds, o.MaxDelaySeconds, o.RewardAmount, o.RewardType, o.FaultMode, o.CloseEarly));
        Assert.Equal("Only", Assert.Single(o.Adapters).Name);
        Assert.Equal(AdapterState.NotReady, o.Adapters[0].State);
    }

    [Fact]
    public void Without_a_file_every_request_fills()
    {
        var o = AdNetworkOptions.FromDataFolder(dir);
        Assert.Equal((1.0, 0.0, false), (o.FillRate, o.FailureRate, o.FaultMode));
        // A null folder gives defaults too, just like a folder without the file.
        Assert.Equal(1.0, AdNetworkOptions.FromDataFolder(null).FillRate);
    }

    /// <summary>
    /// Covers a value out of range, a minimum above its maximum, an unknown key, an empty name, an
    /// unknown state and truncated JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "fillRate": 2 }""", "fillRate")]
    [InlineData("""{ "minDelaySeconds": 2, "maxDelaySeconds": 1 }""", "minDelaySeconds")]
    [InlineData("""{ "fillrat": 1 }""", "fillrat")]
    [InlineData("""{ "adapters": [ { "name": "" } ] }""", "adapters[0]")]
    [InlineData("""{ "adapters": [ { "name": "A", "state": "sleepy" } ] }""", "adapters[0].state")]
    [InlineData("""{ "fillRate": """, "ads.json")]
    public void A_bad_file_is_refused_naming_the_file_and_the_fault(string json, string fault)
    {
        var path = Write(json);
        var e = Assert.Throws<AdNetworkConfigException>(() => AdNetworkOptions.FromDataFolder(dir));
        Assert.Equal(path, e.Path);
        Assert.Contains(path, e.Message);
        Assert.Contains(fault, e.Message);
    }
}
