using Chess.Foundation;
using Chess.Foundation.Localization;
using Platform.Runtime;

namespace Chess.Screens;

/// <summary>
/// The button set of one home layout: the group with the lessons entry, shown only in English
/// (the lessons are written in English), or the other group.
/// </summary>
public abstract class HomePanel : Component
{
    public SceneObject? newBtns;
    public SceneObject? teachBtns;

    // Made when the layout is first shown: a layout shown by a turn never draws both groups for a frame.
    protected override void OnCreate()
    {
        bool english = LanguageService.Instance.CurrentLanguage == LanguageType.EN;
        teachBtns?.SetActive(english);
        newBtns?.SetActive(!english);
    }
}
