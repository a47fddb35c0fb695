using System.Numerics;
using Platform;

namespace Chess;

/// <summary>Base of every popup, a component on the popup's root object.</summary>
public class Dialog : Component
{
    /// <summary>Whether the back key reaches this dialog while it is on top.</summary>
    public bool responseESC = true;

    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
    }

    public virtual void SetDialogPos(Vector2 pos)
    {
    }

    public virtual void OnESCBtnClick() => Hide();
}
