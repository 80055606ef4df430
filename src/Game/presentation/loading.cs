using KnightLane.Engine;

/// <summary>Marks the loading screen in the scene data; it has no behaviour of its own.</summary>
#pragma warning disable CS8981 // scene data names this component in lower case
public class loading : Component
#pragma warning restore CS8981
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
