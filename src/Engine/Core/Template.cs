namespace CargoHaul.Engine.Core;

/// <summary>
/// A stored object tree that is not part of any scene: <see cref="GameEngine.Instantiate"/> builds a fresh copy
/// of it at a position and rotation. The recipe fills in the root it is given (children, components, fields).
/// </summary>
public sealed class Template
{
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    internal Action<GameObject> Build { get; }

    public override string ToString() => Name;
}
