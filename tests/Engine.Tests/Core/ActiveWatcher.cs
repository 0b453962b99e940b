using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Core;

/// <summary>A plain component that records each activation change its object reports to it.</summary>
public sealed class ActiveWatcher : Component
{
    public List<bool> Changes { get; } = new();

    protected internal override void OnActiveChanged(bool active) => Changes.Add(active);
}
