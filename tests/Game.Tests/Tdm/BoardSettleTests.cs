namespace Dustline.Game.Tests.Tdm;

/// <summary>A hosted match's board column: people's rows show their own numbers, and the bots' rows share what is
/// left of the team's column so it still adds up.</summary>
public class BoardSettleTests
{
    public static TheoryData<string, int[], int?[], int[]> Cases() => new()
    {
        { "no person: the split stands", [5, 3, 2, 0], [null, null, null, null], [5, 3, 2, 0] },
        { "a person above their split: the bots give, the largest first", [5, 3, 2, 0], [null, 6, null, null], [2, 6, 2, 0] },
        { "a person below their split: the bots take in turn", [1, 1, 1, 7], [null, null, null, 2], [3, 3, 2, 2] },
        { "the host's and a person's rows", [9, 0, 0, 1], [9, 1, null, null], [9, 1, 0, 0] },
        { "people only: their numbers, as they are", [4, 4], [1, 2], [1, 2] },
        { "people above the column's total: the bots have none", [1, 1], [5, null], [5, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bots_rows_share_what_the_peoples_rows_leave_of_the_column(string what, int[] split, int?[] known, int[] expected)
    {
        var column = HostMessages.Settle(split, known);
        Assert.True(expected.SequenceEqual(column), $"{what}: [{string.Join(", ", column)}]");
        if (known.Any(k => k is null) && known.Sum(k => k ?? 0) <= split.Sum()) Assert.Equal(split.Sum(), column.Sum());
    }
}
