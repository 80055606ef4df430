namespace KnightLane.Engine.Routines;

/// <summary>Something a routine can yield to wait on; the routine resumes in the first frame it reports done.</summary>
public interface IWait
{
    bool IsDone(GameTime time);
}
