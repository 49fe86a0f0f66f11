namespace Baize.Game.Core;

/// <summary>The analytics events; reported under exactly these names.</summary>
public enum AnalyticsEvent
{
    LoginGame = 0,
    LoadStage = 1,
    ResetStage = 2,
    MainBallIntoBag = 3,
    GetCup = 4,
    Win = 5,
    RelayBall = 6,
    BarbBall = 7,
    TurnOverBall = 8,
    HollowBall = 9,
    PlayAds = 10,
    GetBagReward = 11,
    ActiveUseRegretBall = 12,
    UseFreeBall = 13,
    Power = 14,
    SelectPoint = 15,
    NoBallIntoBag = 16,
    SetCue = 17,
    SetTable = 18,
    BuyTable = 19,
    SetField = 20,
    AddField = 21,
    LoadSpecialStage = 22,
    QuitSpecialStage = 23,
    PassSpecialStage = 24,
    FailSpeial = 25,
    Loading = 26,
}

/// <summary>The parameter keys of analytics events; reported under exactly these names.</summary>
public enum AnalyticsKey
{
    CheckpointID = 0,
    CheckpointType = 1,
    AdsType = 2,
    BagRewardID = 3,
    PowerValue = 4,
    Point = 5,
    CueID = 6,
    TableID = 7,
    FieldID = 8,
    RingIndex = 9,
    TargetBallIntoBag = 10,
}

/// <summary>One parameter of an analytics event: a key and its text value.</summary>
public sealed class AnalyticsParameter
{
    public AnalyticsKey Key { get; private set; }
    public string Value { get; private set; } = string.Empty;

    public AnalyticsParameter() { }

    public AnalyticsParameter(AnalyticsKey key, string value)
    {
        Key = key;
        Value = value ?? string.Empty;
    }

    public override string ToString() => $"{Key}={Value}";
}
