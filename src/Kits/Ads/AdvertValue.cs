namespace CargoHaul.Kits.Ads;

/// <summary>What an impression earned: <see cref="Value"/> in millionths of <see cref="CurrencyCode"/>'s unit.</summary>
public readonly record struct AdvertValue(long Value, string CurrencyCode);
