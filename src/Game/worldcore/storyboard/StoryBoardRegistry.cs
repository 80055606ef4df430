using System.Buffers;
using KnightLane.Engine;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>A scene's storyboards by the name of the unit they move, in the order they were bound.</summary>
public sealed class StoryBoardRegistry
{
    // The list is compacted once this many holes are left, and once they make up a quarter of it: every removal
    // costs the same with 10 or 10,000 boards, and a board that moves in the list has only its slot rewritten.
    private const int MinimumHoles = 16;

    // Removed boards leave a hole (null) until enough holes are left to close them all in one sweep.
    private readonly List<StoryBoard?> boards = [];
    private readonly Dictionary<string, StoryBoard> byName = [];
    private int removed;

    /// <summary>The current scene's registry; an error when no scene is current.</summary>
    public static StoryBoardRegistry Current =>
        (Scene.Current ?? throw new InvalidOperationException("storyboards live in a scene: none is current")).Services.GetOrAdd<StoryBoardRegistry>();

    public int Count => boards.Count - removed;

    public bool Contains(string name) => name is not null && byName.ContainsKey(name);

    public StoryBoard? Find(string name) =>
        name is not null && byName.TryGetValue(name, out StoryBoard? board) ? board : null;

    /// <summary>Registers the board under its name, taking out any board registered under it before.</summary>
    public void Bind(StoryBoard board)
    {
        Find(board.Name)?.Clear();
        board.RegistrySlot = boards.Count;
        byName[board.Name] = board;
        boards.Add(board);
    }

    /// <summary>Takes the board out, if it is the one registered under its name; constant time, amortised over the sweeps.</summary>
    public void Unbind(StoryBoard board)
    {
        if (board.Name is null || !byName.TryGetValue(board.Name, out StoryBoard? registered) || !ReferenceEquals(registered, board))
        {
            return;
        }

        boards[board.RegistrySlot] = null;
        board.RegistrySlot = -1;
        byName.Remove(board.Name);
        removed++;
        if (removed >= MinimumHoles && removed * 4 >= boards.Count)
        {
            // A pass under way works on its own copy of the list, so the sweep may run during it.
            Compact();
        }
    }

    /// <summary>Advances every board once to the clock value <paramref name="now"/>.</summary>
    public void RunAll(long now, bool shiftIsPressed)
    {
        // Boards added during the pass wait for the next frame; boards removed during it are still advanced.
        int count = boards.Count;
        IWorldClock clock = WorldClock.Current;
        StoryBoard?[] snapshot = ArrayPool<StoryBoard?>.Shared.Rent(Math.Max(count, 1));
        boards.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i]?.Run(now, shiftIsPressed, clock);
            }
        }
        catch (Exception e)
        {
            // One faulty board ends this frame's pass; the next frame starts over.
            WorldLog.Exception(e);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<StoryBoard?>.Shared.Return(snapshot);
        }
    }

    /// <summary>Closes the holes left by removals, keeping the bind order.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < boards.Count; i++)
        {
            if (boards[i] is { } board)
            {
                boards[kept] = board;
                board.RegistrySlot = kept;
                kept++;
            }
        }

        boards.RemoveRange(kept, boards.Count - kept);
        removed = 0;
    }
}
