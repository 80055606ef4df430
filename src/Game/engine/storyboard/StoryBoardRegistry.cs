using System.Buffers;
using KnightLane.Engine;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>A scene's storyboards by the name of the unit they move, in the order they were bound.</summary>
public sealed class StoryBoardRegistry
{
    // Removed boards leave a hole until the next pass closes the gaps, so a removal costs the same with 10 or 10,000 boards.
    private readonly List<StoryBoard?> boards = [];
    private readonly Dictionary<string, int> index = [];
    private int removed;

    /// <summary>The current scene's registry; an error when no scene is current.</summary>
    public static StoryBoardRegistry Current =>
        (Scene.Current ?? throw new InvalidOperationException("storyboards live in a scene: none is current")).Services.GetOrAdd<StoryBoardRegistry>();

    public int Count => boards.Count - removed;

    public bool Contains(string name) => name is not null && index.ContainsKey(name);

    public StoryBoard? Find(string name) =>
        name is not null && index.TryGetValue(name, out int position) ? boards[position] : null;

    /// <summary>Registers the board under its name, taking out any board registered under it before.</summary>
    public void Bind(StoryBoard board)
    {
        Find(board.Name)?.Clear();
        index[board.Name] = boards.Count;
        boards.Add(board);
    }

    /// <summary>Takes the board out, if it is the one registered under its name; constant time, the list is compacted by the next pass.</summary>
    public void Unbind(StoryBoard board)
    {
        if (board.Name is null || !index.TryGetValue(board.Name, out int position) || !ReferenceEquals(boards[position], board))
        {
            return;
        }

        boards[position] = null;
        index.Remove(board.Name);
        removed++;
    }

    /// <summary>Advances every board once to the clock value <paramref name="now"/>.</summary>
    public void RunAll(long now, bool shiftIsPressed)
    {
        // Boards added during the pass wait for the next frame; boards removed during it are still advanced.
        Compact();
        int count = boards.Count;
        StoryBoard?[] snapshot = ArrayPool<StoryBoard?>.Shared.Rent(Math.Max(count, 1));
        boards.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i]!.Run(now, shiftIsPressed);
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
        if (removed == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < boards.Count; i++)
        {
            if (boards[i] is { } board)
            {
                if (kept != i)
                {
                    // Only a board that moves needs its index entry rewritten.
                    boards[kept] = board;
                    index[board.Name] = kept;
                }
                kept++;
            }
        }

        boards.RemoveRange(kept, boards.Count - kept);
        removed = 0;
    }
}
