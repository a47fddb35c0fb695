using System.Numerics;
using Chess.Foundation;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Screens;

/// <summary>One tile of the strip of the nine engine levels: selection, medal and lock state.</summary>
public class LevelItem : Component
{
    public static readonly Vector2 NormalSize = new(280f, 260f);
    public static readonly Vector2 SelectedSize = new(302f, 280f);

    /// <summary>The tile's level, equal to its place in the strip.</summary>
    public int index;

    public RectTransform? rt;
    public SceneObject? frame;
    public SceneObject? badge;

    /// <summary>The face, shown only while the level is open.</summary>
    public SceneObject? display;

    /// <summary>The lock cover: a button over the whole tile that catches taps on a locked tile.</summary>
    public Button? mask;

    /// <summary>The watch-video button of the first locked tile.</summary>
    public Button? adBtn;

    /// <summary>Whether the player is in the level-lock cohort.</summary>
    public static bool LockCohort => Store.GetInt("LockTestUser") == 1;

    public void Init(bool complete)
    {
        badge?.SetActive(complete);
        Cancel();
        if (!LockCohort)
        {
            return;
        }

        int open = GameData.LevelUnlock;
        if (index < open)
        {
            Unlock();
        }
        else if (index == open)
        {
            LockAndAD();
        }
        else
        {
            Lock();
        }
    }

    public void Select()
    {
        frame?.SetActive(true);
        rt?.SetSize(SelectedSize);
    }

    public void Cancel()
    {
        frame?.SetActive(false);
        rt?.SetSize(NormalSize);
    }

    public void Unlock()
    {
        mask?.Owner.SetActive(false);
        display?.SetActive(true);
    }

    /// <summary>Locked, with the video button once the player has started a game from the setup.</summary>
    public void LockAndAD()
    {
        mask?.Owner.SetActive(true);
        display?.SetActive(false);
        adBtn?.Owner.SetActive(Store.HasKey(OpeningDialog.FirstStartNewGameKey));
    }

    public void Lock()
    {
        mask?.Owner.SetActive(true);
        adBtn?.Owner.SetActive(false);
        display?.SetActive(false);
    }

    public void RegisterMaskBtn(Action action) => mask?.OnClick.AddListener(action);

    public void RegisterADBtn(Action action) => adBtn?.OnClick.AddListener(action);
}
