using KnightLane.Engine;
using KnightLane.Engine.Logging;

public partial class ToolManager
{
    /// <summary>Every item thrown with <see cref="JumpOnce"/> whose object still exists, advanced on every physics step.</summary>
    public List<ThrowItem> ThrowItemList { get; } = [];

    /// <summary>Throws <paramref name="sourceObj"/> at <paramref name="targetObj"/> and keeps the item moving on each physics step.</summary>
    public void JumpOnce(SceneObject sourceObj, SceneObject targetObj, SceneObject? attackeObj, SceneObject? enemyObj, float speed, float hurt)
    {
        var item = new ThrowItem();
        item.Init(sourceObj, targetObj, attackeObj, enemyObj, speed, hurt);
        ThrowItemList.Add(item);
    }

    /// <summary>
    /// Advances the thrown items from the last to the first. An item whose thrown object has been destroyed leaves
    /// the list; one that fails is logged and the others still move.
    /// </summary>
    protected override void FixedUpdate()
    {
        for (int i = ThrowItemList.Count - 1; i >= 0; i--)
        {
            ThrowItem item = ThrowItemList[i];
            if (!EngineObject.IsAlive(item.source))
            {
                ThrowItemList.RemoveAt(i);
                continue;
            }

            try
            {
                item.Move();
            }
            catch (Exception e)
            {
                Log.Exception(e, "thrown item " + item.source!.Name);
            }
        }
    }
}
