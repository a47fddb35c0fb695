using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Game;
using Chess.Templates;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>
/// The lesson chat: the title, the scrolling list of bubbles and chat buttons, the panel's own
/// Help, Next and Last buttons, and (in the two board forms) the arrows over the board.
/// </summary>
public class TeachPanel : Component
{
    public Text? title;
    public string msgPrefab = LessonTemplates.Msg;
    public string msgBtnPrefab = LessonTemplates.MsgBtn;
    public RectTransform? msgRoot;
    public RectTransform? msgView;
    public ScrollView? scroll;
    public SceneObject? teachLineRoot;
    public List<Button> btns = [];
    public List<MsgBase> msgs = [];

    public virtual void CleanAllLine()
    {
    }

    public virtual TeachLine? GetLine() => null;

    public void RefreshTeach(string text)
    {
        if (title != null)
        {
            title.Value = text;
        }
    }

    public Msg? SendMsg(string str)
    {
        Msg? msg = Add<Msg>(msgPrefab);
        msg?.Init(str);
        return msg;
    }

    public void SendMsgPos(string str)
    {
        SendMsg(str);
        ScrollToNewest();
    }

    public Msg? HelpMsg(string str)
    {
        Msg? msg = SendMsg(str);
        msg?.MarkHelp();
        return msg;
    }

    public void HelpMsgPos(string str)
    {
        HelpMsg(str);
        ScrollToNewest();
    }

    public MsgBtn? AddMsgBtn(MsgBtnType type)
    {
        MsgBtn? btn = Add<MsgBtn>(msgBtnPrefab);
        btn?.Init(type);
        return btn;
    }

    public void MsgBtnPos(MsgBtnType type)
    {
        AddMsgBtn(type);
        SetBtnsState(false);
        ScrollToNewest();
    }

    /// <summary>The panel's buttons work, and the board is open, exactly when state is true.</summary>
    public void SetBtnsState(bool state)
    {
        foreach (Button b in btns)
        {
            b.Interactable = state;
        }

        ShareClass.gameOver = !state;
    }

    public void CleanMsg()
    {
        foreach (MsgBase m in msgs)
        {
            if (!m.IsDestroyed)
            {
                m.Remove();
            }
        }

        msgs.Clear();
    }

    /// <summary>Removes one entry from the list and the screen.</summary>
    public void RemoveMsg(MsgBase entry)
    {
        msgs.Remove(entry);
        if (!entry.IsDestroyed)
        {
            entry.Remove();
        }
    }

    /// <summary>Rebuilds this panel's list from the other panel's (after a rotation); the source stays as it is.</summary>
    public void CopyMsg(List<MsgBase> source)
    {
        CleanMsg();
        foreach (MsgBase entry in source)
        {
            if (entry is Msg m)
            {
                if (m.help)
                {
                    HelpMsg(m.value);
                }
                else
                {
                    SendMsg(m.value);
                }
            }
            else if (entry is MsgBtn b)
            {
                MsgBtn? copy = AddMsgBtn(b.type);
                if (copy != null)
                {
                    copy.canUse = b.canUse;
                    copy.NameButton();
                }
            }
        }

        if (source.Count > 0 && source[^1] is MsgBtn)
        {
            SetBtnsState(false);
        }

        InvokeManager.Add(ScrollAfterCopy, 0.1f);
    }

    public void OnHelpBtnClick() => WithController(g => g.OnHelpBtnClick());

    public void OnNextBtnClick() => WithController(g => g.OnNextBtnClick());

    public void OnLastBtnClick() => WithController(g => g.OnLastBtnClick());

    /// <summary>Scrolls to the newest entry once the list has laid it out (at the end of this frame).</summary>
    public void ScrollToNewest()
    {
        if (Owner.ActiveInHierarchy)
        {
            StartRoutine(ScrollAtEndOfFrame());
        }
        else
        {
            ScrollNow();
        }
    }

    /// <summary>Puts the newest entry at the bottom of the view; a list shorter than the view stays at the top.</summary>
    public void ScrollNow()
    {
        if (msgRoot == null || msgView == null || msgRoot.IsDestroyed)
        {
            return;
        }

        LayoutRebuilder.ForceRebuild(msgRoot);
        Vector2 p = new(msgRoot.AnchoredPosition.X, MathF.Max(msgRoot.Height - msgView.Height, 0f));
        if (scroll != null)
        {
            scroll.SetContentPosition(p);
        }
        else
        {
            msgRoot.AnchoredPosition = p;
        }
    }

    private IEnumerator ScrollAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        ScrollNow();
    }

    // Queued by a copy; the panel may be gone with its scene by then.
    private void ScrollAfterCopy()
    {
        if (!IsDestroyed && !Owner.IsDestroyed)
        {
            ScrollNow();
        }
    }

    private T? Add<T>(string template)
        where T : MsgBase
    {
        if (msgRoot == null)
        {
            return null;
        }

        SceneObject obj = BuilderRegistry.Instantiate(template, msgRoot.Owner);
        obj.SetAsLastSibling();
        T? entry = obj.GetComponent<T>();
        if (entry != null)
        {
            msgs.Add(entry);
        }

        return entry;
    }

    private static void WithController(Action<GameManagerTeach> act)
    {
        if (ShareClass.closeIO || ShareClass.gameOver)
        {
            return;
        }

        if (GameManager.Find() is GameManagerTeach gmt)
        {
            act(gmt);
        }
    }
}
