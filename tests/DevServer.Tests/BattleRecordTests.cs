/*
 * Checks which request bodies BattleRecord.TryParse turns into a record and which give null.
 */
namespace KnightLane.DevServer.Tests;

public sealed class BattleRecordTests
{
    [Theory]
    [InlineData("""{"winner":"Knight","duration":183.4}""", "Knight", 183.4)]
    [InlineData("""{"duration":0,"winner":"Enemy","extra":true}""", "Enemy", 0)]
    public void A_well_formed_result_is_read(string body, string winner, double duration)
    {
        var record = BattleRecord.TryParse("10001", body);
        // Records compare by value. The second case shows that field order is free, unknown fields
        // are ignored and a duration of 0 is valid.
        Assert.Equal(new BattleRecord("10001", winner, duration), record);
    }

    /// <summary>
    /// A number in quotes is refused, and 1e300, though a valid double, is beyond the accepted
    /// range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""["Knight", 12]""")]
    [InlineData("""{"winner":"Goblin","duration":12}""")]
    [InlineData("""{"winner":"Knight"}""")]
    [InlineData("""{"winner":"Knight","duration":"12"}""")]
    [InlineData("""{"winner":"Knight","duration":-1}""")]
    [InlineData("""{"winner":"Knight","duration":1e300}""")]
    [InlineData("""{"winner":7,"duration":12}""")]
    public void Anything_else_is_refused(string body) => Assert.Null(BattleRecord.TryParse("10001", body));
}
