using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

/// <summary>Writes down every trigger and collision message its object gets.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<Collider> Enters = new();
    public readonly List<Collider> Exits = new();
    public readonly List<Collision> Collisions = new();
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters.Add(other);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other);

    // The engine hands the same collision objects out again later: keep a copy of what it said.
    protected internal override void OnCollisionEnter(Collision collision) =>
        Collisions.Add(new Collision(collision.Collider, collision.Contacts.ToArray(), collision.RelativeVelocity));
}
