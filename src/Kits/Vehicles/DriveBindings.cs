using CargoHaul.Engine;
using CargoHaul.Engine.Input;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The keys and pad controls of every driving action, two per action. A control is bound to one place at most:
/// giving it to another action or slot swaps the two, so nothing is ever bound twice or lost. The pad's stick and
/// triggers also steer and drive analogue whatever is bound. One set per engine (the current one's), like the
/// global steering settings; main thread only.
/// </summary>
public static class DriveBindings
{
    public const int Slots = 2;

    // Each engine's bindings, starting from the defaults: a player's choices on one engine are nobody else's.
    private static readonly EngineLocal<InputBinding[]> PerEngine = new(Defaults);

    private static InputBinding[] Bound => PerEngine.Value;

    // A change needs an engine to belong to; without one it would be lost at once.
    private static InputBinding[] Writable => GameEngine.Current != null ? PerEngine.Value
        : throw new InvalidOperationException("No engine is current here: make or step an engine before changing its bindings.");

    private static InputBinding[] Defaults()
    {
        var bound = new InputBinding[(int)DriveAction.Count * Slots];
        for (int a = 0; a < (int)DriveAction.Count; a++)
            for (int s = 0; s < Slots; s++) bound[Index((DriveAction)a, s)] = Default((DriveAction)a, s);
        return bound;
    }

    /// <summary>The bindings a fresh install has.</summary>
    public static InputBinding Default(DriveAction action, int slot) => (action, slot) switch
    {
        (DriveAction.Throttle, 0) => InputBinding.Of(KeyCode.W),
        (DriveAction.Throttle, _) => InputBinding.Of(KeyCode.UpArrow),
        (DriveAction.Brake, 0) => InputBinding.Of(KeyCode.S),
        (DriveAction.Brake, _) => InputBinding.Of(KeyCode.DownArrow),
        (DriveAction.Left, 0) => InputBinding.Of(KeyCode.A),
        (DriveAction.Left, _) => InputBinding.Of(KeyCode.LeftArrow),
        (DriveAction.Right, 0) => InputBinding.Of(KeyCode.D),
        (DriveAction.Right, _) => InputBinding.Of(KeyCode.RightArrow),
        (DriveAction.Handbrake, 0) => InputBinding.Of(KeyCode.Space),
        (DriveAction.Handbrake, _) => InputBinding.Of(GamepadButton.South),
        (DriveAction.Boost, 0) => InputBinding.Of(KeyCode.LeftShift),
        (DriveAction.Boost, _) => InputBinding.Of(GamepadButton.West),
        (DriveAction.Engine, 0) => InputBinding.Of(KeyCode.E),
        (DriveAction.Engine, _) => InputBinding.Of(GamepadButton.North),
        (DriveAction.Camera, 0) => InputBinding.Of(KeyCode.C),
        (DriveAction.Camera, _) => InputBinding.Of(GamepadButton.RightBumper),
        (DriveAction.Pause, 0) => InputBinding.Of(KeyCode.P),
        (DriveAction.Pause, _) => InputBinding.Of(GamepadButton.Start),
        (DriveAction.Rescue, 0) => InputBinding.Of(KeyCode.R),
        (DriveAction.Rescue, _) => InputBinding.Of(GamepadButton.Back),
        _ => InputBinding.None,
    };

    public static InputBinding Get(DriveAction action, int slot) => Bound[Index(action, slot)];

    /// <summary>Any binding of <paramref name="action"/> is held.</summary>
    public static bool Held(InputState input, DriveAction action)
    {
        int i = Index(action, 0);
        return Bound[i].IsHeld(input) || Bound[i + 1].IsHeld(input);
    }

    /// <summary>A binding of <paramref name="action"/> went down this frame.</summary>
    public static bool Down(InputState input, DriveAction action)
    {
        int i = Index(action, 0);
        return Bound[i].WentDown(input) || Bound[i + 1].WentDown(input);
    }

    /// <summary>Where a control is bound now; false when it is free.</summary>
    public static bool Find(InputBinding binding, out DriveAction action, out int slot)
    {
        for (int i = 0; i < Bound.Length; i++)
            if (!binding.IsNone && Bound[i] == binding)
            {
                action = (DriveAction)(i / Slots);
                slot = i % Slots;
                return true;
            }
        action = default;
        slot = 0;
        return false;
    }

    /// <summary>
    /// Binds a control to an action's slot. When another slot held it, that slot takes what this slot had (a swap),
    /// and the other place is returned so the screen can say so.
    /// </summary>
    public static (DriveAction Action, int Slot)? Assign(DriveAction action, int slot, InputBinding binding)
    {
        int to = Index(action, slot);
        (DriveAction, int)? swapped = null;
        if (Find(binding, out var otherAction, out var otherSlot))
        {
            int from = Index(otherAction, otherSlot);
            if (from == to) return null;
            var bound = Writable;
            bound[from] = bound[to];
            swapped = (otherAction, otherSlot);
        }
        Writable[to] = binding;
        return swapped;
    }

    /// <summary>Puts a binding in a slot as it is, with no swap: for a whole set of bindings known to be consistent (a replay's).</summary>
    public static void Set(DriveAction action, int slot, InputBinding binding) => Writable[Index(action, slot)] = binding;

    /// <summary>Every action back to its defaults.</summary>
    public static void Reset() => PerEngine.Reset();

    private static int Index(DriveAction action, int slot)
    {
        if ((uint)action >= (uint)DriveAction.Count || (uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(action));
        return (int)action * Slots + slot;
    }
}
