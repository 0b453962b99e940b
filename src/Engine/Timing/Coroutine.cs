using System.Collections;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Timing;

/// <summary>A running timed sequence. Yield null for the next frame, <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, another sequence (<see cref="IEnumerator"/> or <see cref="Coroutine"/>) to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double WakeAt;
    internal double WakeAtUnscaled;
    internal bool WaitEndOfFrame;
    internal Coroutine? WaitFor;
    internal long ResumeFrame;

    public bool IsDone { get; internal set; }
}
