namespace CargoHaul.Engine.Physics;

/// <summary>One message for the behaviours on one side of a pair: <see cref="Self"/>'s object and its rigidbody's object.</summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider Self, Collider Other, Collision? Collision);
