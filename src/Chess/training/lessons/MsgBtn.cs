using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Scenes;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>A chat button: acts once when pressed, and shakes while it waits when the locked board is touched.</summary>
public class MsgBtn : MsgBase
{
    /// <summary>The object name of a waiting button of each kind ("Msg" + kind); a pressed one gets "Used" appended.</summary>
    public const string NamePrefix = "Msg";
    public const string UsedSuffix = "Used";

    public RectTransform? rt;
    public Text? text;
    public MsgBtnType type;

    /// <summary>The button itself inside its row: what is named, pressed and shaken.</summary>
    public RectTransform? button;

    /// <summary>The button's face and its sprite by kind, in <see cref="MsgBtnType"/> order.</summary>
    public Image? face;
    public Sprite?[] faces = [];

    public static string Caption(MsgBtnType type) => type switch
    {
        MsgBtnType.Next => "Next chapter",
        MsgBtnType.TryAgain => "Try again",
        MsgBtnType.Skip => "Skip this one",
        MsgBtnType.Leave => "Leave this lesson",
        MsgBtnType.NextStep => "Next",
        _ => string.Empty,
    };

    public void Init(MsgBtnType type)
    {
        this.type = type;
        help = false;
        canUse = true;
        string caption = Caption(type);
        if (text != null && caption.Length > 0)
        {
            text.Value = caption;
        }

        int kind = (int)type;
        if (face != null && kind >= 0 && kind < faces.Length && faces[kind] != null)
        {
            face.Sprite = faces[kind];
        }

        Layout();
        NameButton();
    }

    /// <summary>The button's press: raises the chat button event once.</summary>
    public void OnMsgBtnClick()
    {
        if (!canUse)
        {
            return;
        }

        canUse = false;
        NameButton();
        ShareEvent.MsgBtnClick(type);
    }

    /// <summary>A waiting button shakes when the locked board is touched; a used one stays still.</summary>
    public void Shake()
    {
        if (!canUse || button == null)
        {
            return;
        }

        Transform t = button.Transform;
        t.CompleteTweens();
        t.ShakePosition(0.5f, new Vector3(5f, 5f, 0f), 10, 90f, fadeOut: true);
    }

    /// <summary>
    /// Names the button after its kind and whether it still waits (for scripts and tests), and
    /// greys out a used one so that it does not look as if it waited for a press.
    /// </summary>
    public void NameButton()
    {
        if (button == null)
        {
            return;
        }

        button.Owner.Name = NamePrefix + type + (canUse ? string.Empty : UsedSuffix);
        if (button.Owner.GetComponent<Button>() is { } b)
        {
            b.Interactable = canUse;
        }
    }

    protected override void OnEnable() => ShareEvent.OnClickBoard += Shake;

    protected override void OnDisable() => ShareEvent.OnClickBoard -= Shake;

    private void Layout()
    {
        if (text == null || rt == null)
        {
            return;
        }

        text.FontSize = ScreenManager.view ? 42f : 32f;
        float height = text.GetPreferredHeight(0f) + 35f;
        rt.SetSize(Msg.RowWidth, height);
        if (button != null)
        {
            float width = Math.Clamp(text.GetPreferredWidth() + 110f, ScreenManager.view ? 360f : 260f, Msg.RowWidth);
            button.SetSize(width, height - 8f);
        }
    }
}
