namespace Dustline.Game.Tests.Tdm;

/// <summary>A joined match's bodies for its figures: each figure on a body of its own team, whatever the seat.</summary>
public class PuppetCastTests
{
    // The scene's bots: three blue (the player is the fourth blue place) and four red.
    private static readonly string[] Blue = ["blue 1", "blue 2", "blue 3"];
    private static readonly string[] Red = ["red 1", "red 2", "red 3", "red 4"];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    public void Every_other_figure_has_a_body_of_its_own_team_and_no_body_shows_two(byte own)
    {
        var (cast, spare) = PuppetCast.Of(own, Blue, Red, b => b + " copy");
        Assert.Equal(Enumerable.Range(0, 8).Select(f => (byte)f).Where(f => f != own), cast.Keys.Order());
        foreach (var (figure, body) in cast) Assert.StartsWith(figure < TdmScore.PlacesPerTeam ? "blue" : "red", body);
        Assert.Equal(cast.Count, cast.Values.Distinct().Count());
        // A red player leaves a red body over and needs a blue copy for the host's player; a blue one uses every body.
        var red = own >= TdmScore.PlacesPerTeam;
        Assert.Equal(red ? ["red 4"] : [], spare);
        Assert.Equal(red ? 1 : 0, cast.Values.Count(b => b.EndsWith("copy", StringComparison.Ordinal)));
    }
}
