namespace Baize.Game.Monetisation;

/// <summary>What a rewarded advert is for.</summary>
public enum AdsType
{
    None = 0,
    AddGem = 1,
    AddGold = 2,
    AddHP = 3,
    AddRegretBall = 4,
}

/// <summary>Which advert network to ask.</summary>
public enum AdsPlatform
{
    All = 0,
    NetworkA = 1,
    NetworkB = 2,
    NetworkC = 3,
}
