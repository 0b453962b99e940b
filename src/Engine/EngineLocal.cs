namespace CargoHaul.Engine;

/// <summary>
/// A value each engine keeps for itself, behind a class-wide name: reading or writing <see cref="Value"/> reaches
/// the slot of <see cref="GameEngine.Current"/>, the engine that was last made or stepped in this flow of control.
/// A second engine (a test beside another, a tool) starts from <c>initial</c>, and nothing set on one engine is
/// seen by the next. Only the slot number is shared; the values live in the engines.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int _slot;
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes the first value on each engine; null starts at <c>default</c>.</param>
    public EngineLocal(Func<T>? initial = null)
    {
        _slot = GameEngine.NewLocalSlot();
        _initial = initial;
    }

    /// <summary>The value on the current engine; reads give the initial value when no engine is current.</summary>
    public T Value
    {
        get => GameEngine.Current is { } engine ? this[engine] : Orphan();
        set => this[GameEngine.Current ?? throw new InvalidOperationException(
            "No engine is current here: make or step an engine before setting a value that belongs to one.")] = value;
    }

    /// <summary>Brings the current engine's value back to the initial one; without a current engine there is nothing to reset.</summary>
    public void Reset()
    {
        if (GameEngine.Current is { } engine) this[engine] = _initial != null ? _initial() : default!;
    }

    /// <summary>The value on <paramref name="engine"/>.</summary>
    public T this[GameEngine engine]
    {
        get => BoxOf(engine).Value;
        set => BoxOf(engine).Value = value;
    }

    private Box BoxOf(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return (Box)(engine.LocalSlot(_slot) ?? engine.LocalSlotOrAdd(_slot, () => new Box(_initial != null ? _initial() : default!)));
    }

    // Outside any engine (a unit test of a pure helper) a read sees what a fresh engine would start with, made anew each time.
    private T Orphan() => _initial != null ? _initial() : default!;

    private sealed class Box(T value)
    {
        public T Value = value;
    }
}
