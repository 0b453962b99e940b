namespace CargoHaul.Game.Ads;

/// <summary>Told once the consent flow ended with consent obtained or not needed.</summary>
public delegate void UmpSuccessCallback();
