/// <summary>The script-bound component of a unit, as the world model calls it.</summary>
public interface IUnitScriptEvents
{
    /// <summary>A path movement ended: 1 arrived, 2 lifetime exceeded.</summary>
    void MoveComplete(int result);

    /// <summary>The unit plays an animation action.</summary>
    void PlayAction(string actionType);
}
