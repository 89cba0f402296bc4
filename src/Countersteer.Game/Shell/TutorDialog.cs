using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Shell;

/// <summary>
/// The tutorial's dialog screen: shows one of its three pages over the stopped game and, when the player closes it,
/// lets the game run again. Closing the last page brings in the skip button that leaves the tutorial.
/// </summary>
public sealed class TutorDialog : Component
{
    public static TutorDialog? Instance;

    /// <summary>The race interface's animation controller: it plays the skip button's appearance.</summary>
    public Animator? HudAnimator;
    public SceneObject? Dialog_1;
    public SceneObject? Dialog_2;
    public SceneObject? Dialog_3;
    public SceneObject? SkipButton;
    public SceneObject? DriftPoints;
    public SceneObject? Events;

    /// <summary>The HUD's state that brings the skip button in.</summary>
    public const string SkipButtonAnimation = "SkipButtonAnimation";

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    /// <summary>Shows page 1, 2 or 3 alone; page 2 also brings in the drift points and the events feed. Any other number
    /// changes nothing.</summary>
    public void ShowDialog(int _dialog)
    {
        if (_dialog is < 1 or > 3) return;
        Dialog_1?.SetActive(_dialog == 1);
        Dialog_2?.SetActive(_dialog == 2);
        Dialog_3?.SetActive(_dialog == 3);
        if (_dialog == 2)
        {
            DriftPoints?.SetActive(true);
            Events?.SetActive(true);
        }
    }

    /// <summary>The pages' close control: the dialog goes, the game runs on, and after the last page the skip button comes.</summary>
    public void CloseDialog()
    {
        MenuManager.CloseMenu(Menu.DIALOG_MENU);
        World.Time.TimeScale = 1f;
        if (Dialog_3 != null && Dialog_3.ActiveSelf)
        {
            SkipButton?.SetActive(true);
            HudAnimator?.Play(SkipButtonAnimation, 0, 0f);
        }
    }

    /// <summary>Bound to a dialog button; the tutorial asks for no choice, so it does nothing.</summary>
    public void PickInput(int _input) { }
}
