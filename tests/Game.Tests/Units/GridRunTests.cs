using BrelGameEngine.GameEngine.Logic;

namespace KnightLane.Game.Tests.Units;

/// <summary>Grid runs of a unit: the cells a run needs and the order in which <see cref="Fighter.TryToRun"/> turns.</summary>
public sealed class GridRunTests
{
    [Theory]
    [InlineData("0 1 2 3 4 5 6 7", "0")]
    [InlineData("1 7", "1")] // one to the right before one to the left
    [InlineData("7 2", "7")]
    [InlineData("2 6", "2")]
    [InlineData("6 3", "6")]
    [InlineData("3 5", "3")]
    [InlineData("5", "5")]
    [InlineData("4", "-")] // the opposite direction is never tried
    public void TryToRun_turns_ever_further_to_either_side(string freeDirections, string expected)
    {
        using var battle = new Battle(withMap: true);
        Fighter me = battle.Unit("me", "Knight", "Servants", 10.5f, z: 10.5f);
        me.Speed = 2;
        var free = freeDirections.Split(' ').Select(int.Parse).ToHashSet();
        var walk = battle.Manager!.MapData!._fixedObstruction!;
        for (int d = 0; d < 8; d++)
        {
            if (!free.Contains(d))
            {
                walk[10 + (2 * DirectionOffsets.Dx(d)), 10 + (2 * DirectionOffsets.Dy(d))] = 0; // the second cell of each run
            }
        }

        bool ran = me.TryToRun(battle.Manager, 0);

        Assert.Equal(expected != "-", ran);
        if (ran)
        {
            int d = int.Parse(expected, System.Globalization.CultureInfo.InvariantCulture);
            var path = StoryBoard.FindStoryBoard("me")!.Path!;
            Assert.Equal((10 + (2 * DirectionOffsets.Dx(d)), 10 + (2 * DirectionOffsets.Dy(d))), (path[^1].x, path[^1].y));
        }
    }

    [Theory]
    [InlineData(5, 5, 2, true)]
    [InlineData(1, 5, 6, false)] // the second cell is x 0: outside the inner bounds
    [InlineData(5, 62, 0, false)] // the second cell is y 64: off the grid
    public void Run_needs_every_cell_inside_the_grid(int x, int y, int dir, bool expected)
    {
        using var battle = new Battle(withMap: true);
        Fighter me = battle.Unit("me", "Knight", "Servants", x, z: y);
        Assert.Equal(expected, me.Run(battle.Manager!, dir));
        Assert.Equal(expected, StoryBoard.ContainStoryBoard("me"));
    }

    [Fact]
    public void Run_is_refused_by_an_object_filed_on_a_cell_of_the_way()
    {
        using var battle = new Battle(withMap: true);
        Fighter me = battle.Unit("me", "Knight", "Servants", 5, z: 5);
        Fighter other = battle.Unit("other", "Knight", "Servants", 6, z: 5);
        battle.Manager!.MapData!._mapGrid!.MoveObject(6, 5, other);

        Assert.False(me.Run(battle.Manager, 2));
        Assert.True(me.Run(battle.Manager, 0));
        Assert.Equal("5_5|5_6|5_7", string.Join("|", new[] { "5_5" }.Concat(StoryBoard.FindStoryBoard("me")!.Path!.Select(n => $"{n.x}_{n.y}"))));
    }
}
