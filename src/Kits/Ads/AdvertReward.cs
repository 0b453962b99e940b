namespace CargoHaul.Kits.Ads;

/// <summary>The reward a rewarded advert reports once it was watched to the end.</summary>
public readonly record struct AdvertReward(string Type, double Amount);
