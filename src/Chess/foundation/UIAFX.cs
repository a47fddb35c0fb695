namespace Chess.Foundation;

/// <summary>The interface sound kinds a button can play.</summary>
public enum UIAFX
{
    ui_click = 0,
    item_click = 1,
    close_click = 2,
    play_click = 3,
    next_click = 4,
}
