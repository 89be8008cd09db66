namespace Dicewyn.Protocol.Ads;

/// <summary>A filled placement: the format ("banner", "interstitial", "rewarded"), the game picture it shows and its caption.</summary>
public sealed record AdAnswer(string Placement, string Format, string Picture, string Caption);
