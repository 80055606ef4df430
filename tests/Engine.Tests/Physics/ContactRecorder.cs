using KnightLane.Engine.Physics;

namespace KnightLane.Engine.Tests.Physics;

/// <summary>Notes every contact its object hears; can run an action on the first one.</summary>
public sealed class ContactRecorder : Component
{
    [NonSerialized]
    public List<Collider> Heard = [];

    public Action<ContactRecorder, Collider>? OnFirst;

    protected override void OnContact(Collider other)
    {
        Heard.Add(other);
        if (Heard.Count == 1)
        {
            OnFirst?.Invoke(this, other);
        }
    }
}
