/*
 * Checks the static registry of StoryBoard: lookup by name, running order, removal, replacement,
 * and what a frame pass does when a handler changes the registry or throws. Bound creates, starts
 * and registers a board, then a test advances the fake clock and calls runStoryBoards. Completions
 * are collected as "name:result" in one list, which shows both order and repeats. The registry
 * outlives a test, so each board must be removed by name afterwards, or later counts and passes
 * would include it.
 */
using BrelGameEngine.GameEngine.Logic;
using KnightLane.Engine;
using KnightLane.Engine.Threading;
using Tools.AStar;

namespace KnightLane.Game.Tests.World;

public sealed class StoryBoardRegistryTests : IDisposable
{
    private readonly Scene scene = new(new MainThreadQueue());
    private readonly FakeClock clock = new() { LocalTime = 1_000, Game = 1_000 };

    public StoryBoardRegistryTests()
    {
        // runStoryBoards is handed no time, so the fake has to be the current clock before a pass
        // runs.
        WorldClock.Current = clock;
    }

    public void Dispose()
    {
        // Removing a name that is not registered does nothing, so the whole list can be tried
        // after each test. Boards under other names must be removed by the test that bound them.
        foreach (string name in new[] { "a", "b", "c", "d", "e" })
        {
            StoryBoard.RemoveStoryBoard(name);
        }
    }

    private StoryBoard Bound(string name, FakeMover unit, List<string>? completions = null)
    {
        var board = new StoryBoard(name);
        if (completions is not null)
        {
            board.Completed += (sender, r) => completions.Add($"{sender.Name}:{r}");
        }

        // The target is the centre of cell (1, 0), or (150, 50) in map units, about 158 from the
        // origin. At 500 units per second, one clock step of 1000 ms is more than enough to
        // arrive.
        board.Start(unit, [new ANode(1, 0)], 100, 100, clock.LocalTime, 0, 0);
        // Start only prepares the walk; Binding puts the board in the registry, where a pass and a
        // lookup by name can reach it.
        board.Binding();
        return board;
    }

    [Fact]
    public void Removing_a_board_renumbers_the_ones_after_it()
    {
        StoryBoard a = Bound("a", new FakeMover("a", 0, 0));
        StoryBoard b = Bound("b", new FakeMover("b", 0, 0));
        StoryBoard c = Bound("c", new FakeMover("c", 0, 0));

        StoryBoard.RemoveStoryBoard("a");

        Assert.False(StoryBoard.ContainStoryBoard("a"));
        Assert.Same(b, StoryBoard.FindStoryBoard("b"));
        Assert.Same(c, StoryBoard.FindStoryBoard("c"));
        // "c" has moved up since it was bound. If its recorded place were stale, Clear would take
        // out the wrong board or none.
        c.Clear();
        Assert.Same(b, StoryBoard.FindStoryBoard("b"));
        Assert.Equal(1, StoryBoard.RegisteredCount);
        _ = a;
    }

    [Fact]
    public void Boards_run_in_bind_order_across_removals()
    {
        var completions = new List<string>();
        foreach (string name in new[] { "a", "b", "c", "d" })
        {
            Bound(name, new FakeMover(name, 0, 0), completions);
        }

        StoryBoard.RemoveStoryBoard("b");
        StoryBoard.RemoveStoryBoard("d");
        Bound("e", new FakeMover("e", 0, 0), completions);
        // A name bound again after removal joins at the end, behind "e", and does not get its
        // former place back.
        Bound("d", new FakeMover("d", 0, 0), completions);
        clock.Advance(1000);
        StoryBoard.runStoryBoards(false);

        Assert.Equal(["a:1", "c:1", "e:1", "d:1"], completions);
        Assert.Equal(4, StoryBoard.RegisteredCount);
    }

    [Fact]
    public void Many_removals_keep_bind_order_and_each_board_removable()
    {
        // Enough removals for the list's holes to be swept several times, boards moving in it each time.
        var completions = new List<string>();
        var names = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            names.Add("n" + i);
            Bound("n" + i, new FakeMover("n" + i, 0, 0), completions);
        }
        // Keeps every third name, 14 of 40. ToList is needed because the loop removes from the
        // list that the query reads.
        foreach (string name in names.Where((_, i) => i % 3 != 0).ToList())
        {
            StoryBoard.RemoveStoryBoard(name);
            names.Remove(name);
        }
        for (int i = 0; i < 30; i++)
        {
            names.Add("x" + i);
            Bound("x" + i, new FakeMover("x" + i, 0, 0), completions);
        }
        // Boards that moved in the list come out by name, and only they do.
        foreach (string name in names.Where((_, i) => i % 2 == 1).ToList())
        {
            // Clear removes through the board itself, where the loop above went by name. Of the 44
            // boards now bound, 22 stay.
            StoryBoard.FindStoryBoard(name)!.Clear();
            names.Remove(name);
        }

        Assert.Equal(names.Count, StoryBoard.RegisteredCount);
        Assert.All(names, name => Assert.Equal(name, StoryBoard.FindStoryBoard(name)?.Name));
        clock.Advance(1000);
        StoryBoard.runStoryBoards(false);
        Assert.Equal(names.Select(n => n + ":1"), completions);
        // Dispose does not know these names, so the test has to empty the registry itself.
        foreach (string name in names)
        {
            StoryBoard.RemoveStoryBoard(name);
        }
        Assert.Equal(0, StoryBoard.RegisteredCount);
    }

    [Fact]
    public void Unknown_name_finds_nothing_and_removing_it_changes_nothing()
    {
        Bound("a", new FakeMover("a", 0, 0));
        Assert.Null(StoryBoard.FindStoryBoard("nobody"));
        StoryBoard.RemoveStoryBoard("nobody");
        Assert.True(StoryBoard.ContainStoryBoard("a"));
    }

    [Fact]
    public void Removed_board_never_reports_completion()
    {
        var completions = new List<string>();
        Bound("a", new FakeMover("a", 0, 0), completions);
        StoryBoard.RemoveStoryBoard("a");
        StoryBoard.runStoryBoards(false);
        Assert.Empty(completions);
    }

    [Fact]
    public void Binding_a_second_board_under_a_name_replaces_the_first()
    {
        var completions = new List<string>();
        StoryBoard first = Bound("a", new FakeMover("a", 0, 0), completions);
        StoryBoard second = Bound("a", new FakeMover("a", 0, 0), completions);
        Bound("b", new FakeMover("b", 0, 0));

        // The replaced board still carries the name "a". Clearing it must leave the second board
        // registered, so removal cannot go by name alone.
        first.Clear();

        Assert.Same(second, StoryBoard.FindStoryBoard("a"));
        Assert.Equal(2, StoryBoard.RegisteredCount);
        clock.Advance(1000);
        StoryBoard.runStoryBoards(false);
        Assert.Equal(["a:1"], completions);
    }

    [Fact]
    public void Frame_pass_works_on_a_snapshot()
    {
        var completions = new List<string>();
        var late = new FakeMover("c", 0, 0);
        var removedDuringPass = new FakeMover("b", 0, 0);
        StoryBoard a = Bound("a", new FakeMover("a", 0, 0), completions);
        Bound("b", removedDuringPass, completions);
        // This handler is attached after the recording one and so runs second: "a:1" is already in
        // the list when the registry changes.
        a.Completed += (_, _) =>
        {
            StoryBoard.RemoveStoryBoard("b");
            Bound("c", late, completions);
        };

        clock.Advance(1000);
        StoryBoard.runStoryBoards(false);

        // "b" was removed by the handler: it still walks in this pass, but its completion is never reported.
        Assert.Equal(1.5, removedDuringPass.WorldX);
        Assert.Equal(["a:1"], completions);
        Assert.Equal(0.0, late.WorldX);
        // "c" was started by the handler at the already advanced time, so it needs another second
        // of its own to arrive.
        clock.Advance(1000);
        StoryBoard.runStoryBoards(false);
        Assert.Equal(["a:1", "c:1"], completions);
    }

    [Fact]
    public void Error_in_one_board_ends_the_pass_and_is_reported()
    {
        var errors = new List<Exception>();
        Action<Exception> previousSink = WorldLog.ExceptionSink;
        // The sink is static, so the finally block must put the earlier one back even when an
        // assertion fails.
        WorldLog.ExceptionSink = errors.Add;
        try
        {
            var completions = new List<string>();
            StoryBoard a = Bound("a", new FakeMover("a", 0, 0), completions);
            Bound("b", new FakeMover("b", 0, 0), completions);
            // The recording handler was attached first, so "a:1" is noted before this one throws.
            a.Completed += (_, _) => throw new InvalidOperationException("boom");

            clock.Advance(1000);
            StoryBoard.runStoryBoards(false);

            Assert.Equal(["a:1"], completions);
            Assert.Equal("boom", Assert.Single(errors).Message);
            // The clock has not moved since the broken pass. "b" was not reached then and still
            // has its full 1000 ms to walk, while "a" does not report again.
            StoryBoard.runStoryBoards(false);
            Assert.Equal(["a:1", "b:1"], completions);
        }
        finally
        {
            WorldLog.ExceptionSink = previousSink;
        }
    }
}
