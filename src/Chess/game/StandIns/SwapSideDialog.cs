// Stand-in until the side-swap offer lands: it keeps the name the game core calls and does nothing more.
// Delete this file when the real class arrives.
namespace Chess;

/// <summary>Stand-in of the side-swap offer; the offer itself comes with the popups.</summary>
public static partial class SwapSideDialog
{
    public static void Open()
    {
    }
}
