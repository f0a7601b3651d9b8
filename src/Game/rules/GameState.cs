namespace RuvevEzarKicking.Rules;

/// <summary>The state of one match.</summary>
public enum GameState
{
    PreStart = 0,
    OnGoing = 1,
    GameOver = 2,
}
