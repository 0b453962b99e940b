/*
 * Selects the behaviour callback that PhysicsEvents.Dispatch calls for a queued message.
 */
namespace CargoHaul.Engine.Physics;

/// <summary>
/// A new kind needs its own case in Dispatch, whose default calls OnCollisionEnter.
/// </summary>
internal enum PhysicsEventKind { TriggerEnter, TriggerExit, CollisionEnter }
