namespace Baize.Game.Data;

/// <summary>Game features whose controls are revealed as the player progresses; stored in the save by number.</summary>
public enum UIType
{
    FreeBallItem = 10,
    Telescope = 20,
    SetCue = 30,
    Point = 40,
    Prodiction = 50,
    RegretBall = 60,
    Cultivate = 70,
}
