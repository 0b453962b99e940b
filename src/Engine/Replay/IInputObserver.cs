using CargoHaul.Engine.Input;

namespace CargoHaul.Engine.Replay;

/// <summary>Sees every frame's input as the behaviours will read it, right after it was sampled.</summary>
public interface IInputObserver
{
    /// <param name="unscaledDelta">The frame's delta after clamping, unscaled seconds.</param>
    /// <param name="frame">The sampled device state; valid until the next frame starts. Read it, never keep or change it.</param>
    void OnInput(float unscaledDelta, InputFrame frame);
}
