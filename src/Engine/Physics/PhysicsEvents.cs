namespace CargoHaul.Engine.Physics;

/// <summary>
/// Trigger and collision messages of one step, delivered after it. The messages are all collected before the first
/// is delivered, and each object's behaviours are listed just before they are called, so handlers may destroy or
/// deactivate objects (those then get nothing more) or add components.
/// </summary>
internal sealed class PhysicsEvents
{
    private static readonly Action<Behaviour> s_triggerEnter = static b => b.OnTriggerEnter(b.Engine.Physics.Events._other!);
    private static readonly Action<Behaviour> s_triggerExit = static b => b.OnTriggerExit(b.Engine.Physics.Events._other!);
    private static readonly Action<Behaviour> s_collisionEnter = static b => b.OnCollisionEnter(b.Engine.Physics.Events._collision!);

    private readonly List<PhysicsEvent> _queue = new(256);
    private readonly List<Behaviour> _targets = new(32);
    private Collider? _other;
    private Collision? _collision;

    public int Count => _queue.Count;

    public void TriggerEnter(Collider a, Collider b)
    {
        _queue.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, a, b, null));
        _queue.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, b, a, null));
    }

    public void TriggerExit(Collider a, Collider b)
    {
        _queue.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, a, b, null));
        _queue.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, b, a, null));
    }

    public void CollisionEnter(Collider self, Collision collision) =>
        _queue.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, self, collision.Collider, collision));

    public void Dispatch(ObjectRegistry objects)
    {
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var e = _queue[i];
                var self = e.Self;
                // A side that is gone (destroyed, deactivated, collider removed) hears nothing; the other side still does.
                if (!self.IsAttached || self.IsDestroyed || !self.GameObject.ActiveInHierarchy) continue;
                var go = self.GameObject;
                var bodyObject = self.AttachedRigidbody?.GameObject;
                _targets.Clear();
                Collect(go);
                if (bodyObject != null && bodyObject != go) Collect(bodyObject);
                var call = e.Kind switch
                {
                    PhysicsEventKind.TriggerEnter => s_triggerEnter,
                    PhysicsEventKind.TriggerExit => s_triggerExit,
                    _ => s_collisionEnter,
                };
                for (int t = 0; t < _targets.Count; t++)
                {
                    var b = _targets[t];
                    if (!b.EnabledCalled || !b.IsActiveAndEnabled) continue;
                    _other = e.Other;
                    _collision = e.Collision;
                    objects.Safe(b, call);
                }
            }
        }
        finally
        {
            _queue.Clear();
            _targets.Clear();
            _other = null;
            _collision = null;
        }
    }

    private void Collect(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) _targets.Add(b);
    }
}
