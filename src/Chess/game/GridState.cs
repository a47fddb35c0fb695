namespace Chess.Game;

/// <summary>The highlight of a square.</summary>
public enum GridState
{
    Normal = 0,
    Valid = 1,
    Invalid = 2,
    Pick = 3,
    TackFrom = 4,
    TrackTo = 5,
}
