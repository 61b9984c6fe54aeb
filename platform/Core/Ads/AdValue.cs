namespace GunSim.Platform.Ads;

/// <summary>What a shown advert earned: a value in micro-units of a currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
