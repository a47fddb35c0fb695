namespace Chess.Foundation.Scenes;

/// <summary>
/// Base of every scene controller. All controllers share one singleton slot, so the instance is the
/// controller of the loaded scene.
/// </summary>
public class SceneCtrl : MonoSingleton<SceneCtrl>
{
    /// <summary>The back key when no dialog is open; nothing in the base.</summary>
    public virtual void OnESCBtnClick()
    {
    }

    /// <summary>Subclasses that add creation work call this first.</summary>
    protected override void OnCreate()
    {
        SceneManager.sc = this;
    }
}
