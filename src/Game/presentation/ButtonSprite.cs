using Base;
using KnightLane.Engine;
using KnightLane.Engine.Logging;
using KnightLane.Engine.Input;
using KnightLane.Engine.Physics;
using KnightLane.Engine.Rendering;
using KnightLane.Engine.UI;

/// <summary>
/// A sprite in the world that acts as a button: a press tints it or swaps its sprite, and the release
/// restores it and reports the click to the script on <see cref="parentObj"/>. It needs a collider for
/// the pointer to find it.
/// </summary>
public class ButtonSprite : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The object whose <see cref="LuaBehaviour"/> receives the click.</summary>
    public SceneObject? parentObj;
    public string name = string.Empty;
    public ButtonSpriteType btnType = ButtonSpriteType.DEFAULT;
    public Sprite? defauleSprite;
    public Sprite? clickedSprite;

    [NonSerialized]
    public SpriteRenderer? render;

    public void OnPointerDown(PointerEvent e)
    {
        if (btnType == ButtonSpriteType.DEFAULT)
        {
            SetColor(Color.Gray);
        }
        else
        {
            SetSprite(clickedSprite);
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (btnType == ButtonSpriteType.DEFAULT)
        {
            SetColor(Color.White);
        }
        else
        {
            SetSprite(defauleSprite);
        }
        Log.Info("btn clicked!!!");
        var script = parentObj?.GetComponent<LuaBehaviour>()
            ?? throw new InvalidOperationException($"sprite button '{Name}': its parent object {(parentObj is null ? "is not set" : $"'{parentObj.Name}' has no script component")}");
        script.OnMouseClick(SceneObject);
    }

    // The pointer reaches world objects through the world pointer system; make sure the scene runs one.
    protected override void Awake() => WorldPointerSystem.EnsureIn(Scene);

    protected override void Start()
    {
        render = GetComponent<SpriteRenderer>();
        if (render is not null)
        {
            defauleSprite = render.sprite;
        }
    }

    private void SetColor(Color color)
    {
        if (render is not null)
        {
            render.color = color;
        }
    }

    private void SetSprite(Sprite? sprite)
    {
        if (render is not null)
        {
            render.sprite = sprite;
        }
    }
}
