using BrelGameEngine.GameEngine.Logic;
using BrelGameEngine.GameEngine.Network.Tools;
using KnightLane.Engine;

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

    [Fact]
    public void Grid_run_moves_on_the_scene_clock_in_a_headless_run()
    {
        // Headless: the scene clock runs at the fixed step, far ahead of the wall clock, which stands still here.
        using var battle = new Battle(withMap: true);
        battle.Scene.Services.Clock.FollowsFrames = true;
        MyDateTime.TickCounter = static () => 1_000;
        Fighter me = battle.Unit("me", "Knight", "Servants", 10, z: 10);
        me.Speed = 2;
        battle.Ready();
        for (int frame = 0; frame < 300; frame++)
        {
            battle.Scene.Tick(1 / 30f);
        }

        Assert.True(me.Run(battle.Manager!, 0));
        var ys = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            battle.Scene.Tick(1 / 30f);
            ys.Add(MapY(me));
        }

        // Each frame moves the unit by the same small step, well short of a cell, and it has not arrived.
        int step = ys[1] - ys[0];
        Assert.InRange(step, 1, 99);
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.InRange(p.Second - p.First, step - 1, step + 1));
        Assert.InRange(ys[0] - 1000, 1, 99);
    }

    [Fact]
    public void Grid_run_started_after_a_pause_moves_at_once()
    {
        using var battle = new Battle(withMap: true);
        var log = new List<string>();
        WorldLog.InfoSink = log.Add;
        battle.Scene.Services.Clock.FollowsFrames = true;
        int wall = 1_000;
        MyDateTime.TickCounter = () => wall;
        Fighter me = battle.Unit("me", "Knight", "Servants", 10, z: 10);
        me.Speed = 2;
        battle.Ready();
        battle.Scene.Tick(1 / 30f);

        // A 600 ms pause: the wall clock runs on while the scene's clock is held.
        var pause = battle.Scene.GetOrAddSystem<GamePause>();
        pause.Pause(battle.Scene);
        for (int frame = 0; frame < 18; frame++)
        {
            wall += 33;
            battle.Scene.Tick(1 / 30f);
        }

        pause.Resume();
        Assert.True(me.Run(battle.Manager!, 0));
        int before = MapY(me);
        for (int frame = 0; frame < 3; frame++)
        {
            wall += 33;
            battle.Scene.Tick(1 / 30f);
        }

        Assert.InRange(MapY(me) - before, 1, 99);
        Assert.DoesNotContain(log, l => l.Contains("error1", StringComparison.Ordinal));
    }

    [Fact]
    public void Grid_run_stands_still_while_paused_and_goes_on_after()
    {
        using var battle = new Battle(withMap: true);
        battle.Scene.Services.Clock.FollowsFrames = true;
        int wall = 1_000;
        MyDateTime.TickCounter = () => wall;
        Fighter me = battle.Unit("me", "Knight", "Servants", 10, z: 10);
        me.Speed = 2;
        battle.Ready();
        Assert.True(me.Run(battle.Manager!, 0));
        battle.Scene.Tick(1 / 30f);
        int before = MapY(me);

        var pause = battle.Scene.GetOrAddSystem<GamePause>();
        pause.Pause(battle.Scene);
        for (int frame = 0; frame < 18; frame++)
        {
            wall += 33;
            battle.Scene.Tick(1 / 30f);
        }

        Assert.Equal(before, MapY(me));
        pause.Resume();
        wall += 33;
        battle.Scene.Tick(1 / 30f);
        Assert.InRange(MapY(me) - before, 1, 99);
    }

    /// <summary>The unit's map y to the map unit (its <see cref="Fighter.cy"/> keeps whole world units only).</summary>
    private static int MapY(Fighter unit) => (int)MathF.Round(unit.Transform.Position.Z * 100);
}
