namespace CargoHaul.Kits.Ads;

/// <summary>The outcome of initialising the network: the state of each advert source.</summary>
public sealed class AdvertInitStatus
{
    internal AdvertInitStatus(IReadOnlyDictionary<string, string> sources) => Sources = sources;

    /// <summary>Source name to its state ("ready").</summary>
    public IReadOnlyDictionary<string, string> Sources { get; }

    public override string ToString() => string.Join(", ", Sources.Select(s => $"{s.Key}: {s.Value}"));
}
