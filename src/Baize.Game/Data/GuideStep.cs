namespace Baize.Game.Data;

/// <summary>The tutorial steps; a completed one is stored in the player's save by its number.</summary>
public enum GuideStep
{
    None = 0,
    FirstIntoStage = 10,
    GetTelescope = 12,
    ClickCueBtn = 20,
    SelectCue = 21,
    RegretBall = 30,
    RegretBallCultivate = 40,
    Stage1 = 1001,
    Stage2 = 1002,
    Stage3 = 1003,
    Stage4 = 1004,
    Stage6 = 1006,
    Stage8 = 1008,
    Stage12 = 1012,
    Stage18 = 1018,
    Stage22 = 1022,
    SpecialStage1 = 2001,
}
