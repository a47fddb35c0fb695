using Chess.Rewards;
using Chess.Training.Lessons;

namespace Chess.Foundation;

/// <summary>Every popup of the app; the member name selects its template "Prefabs/Dialog/{name}Dialog".</summary>
public enum DialogType
{
    Test,
    Help,
    Promote,
    Setting,
    SettingStat,
    NewGame,
    Back,
    Rate,
    Opening,
    Theme,
    Victory,
    Defeat,
    Draw,
    FirstGuide,
    FinishGuide,
    DrawConfirm,
    ResignConfirm,
    Update,
    Sign,
    Wheel,
    Shop,
    Task,
    Learn,
    Statistics,
    SwapSide,

    /// <summary>Counts the members; has no template.</summary>
    End,
}
