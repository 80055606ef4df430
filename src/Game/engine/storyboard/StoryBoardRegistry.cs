using System.Buffers;
using KnightLane.Engine;

namespace BrelGameEngine.GameEngine.Logic;

/// <summary>A scene's storyboards by the name of the unit they move, in the order they were bound.</summary>
public sealed class StoryBoardRegistry
{
    private readonly List<StoryBoard> boards = [];
    private readonly Dictionary<string, int> index = [];

    /// <summary>The current scene's registry; an error when no scene is current.</summary>
    public static StoryBoardRegistry Current =>
        (Scene.Current ?? throw new InvalidOperationException("storyboards live in a scene: none is current")).Services.GetOrAdd<StoryBoardRegistry>();

    public int Count => boards.Count;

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

    /// <summary>Takes the board out, if it is the one registered under its name.</summary>
    public void Unbind(StoryBoard board)
    {
        if (board.Name is null || !index.TryGetValue(board.Name, out int position) || !ReferenceEquals(boards[position], board))
        {
            return;
        }

        boards.RemoveAt(position);
        index.Remove(board.Name);
        for (int i = position; i < boards.Count; i++)
        {
            index[boards[i].Name] = i;
        }
    }

    /// <summary>Advances every board once to the clock value <paramref name="now"/>.</summary>
    public void RunAll(long now, bool shiftIsPressed)
    {
        // Boards added during the pass wait for the next frame; boards removed during it are still advanced.
        int count = boards.Count;
        StoryBoard[] snapshot = ArrayPool<StoryBoard>.Shared.Rent(Math.Max(count, 1));
        boards.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i].Run(now, shiftIsPressed);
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
            ArrayPool<StoryBoard>.Shared.Return(snapshot);
        }
    }
}
