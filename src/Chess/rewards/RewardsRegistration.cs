using Chess.Templates;

namespace Chess.Rewards;

/// <summary>The popup templates of the tasks, the wheel, the calendar and the shop.</summary>
public static class RewardsRegistration
{
    public static void Register()
    {
        RewardWidgetTemplates.Register();
        TaskDialogTemplate.Register();
        WheelDialogTemplate.Register();
        SignDialogTemplate.Register();
        ShopDialogTemplate.Register();
    }
}
