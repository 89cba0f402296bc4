using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>The confirmation pop-up: a message with either an OK button or yes and no buttons.</summary>
public sealed class PopUp : Component
{
    public static PopUp? Instance;

    public TextLabel? mainText;
    public SceneObject? buttonsYesNo;
    public SceneObject? buttonOk;
    public TextLabel? yesText;
    public TextLabel? noText;

    /// <summary>Dresses the yes button as a warning (true: the quit question) or as the main action.</summary>
    public Action<bool>? yesWarns;

    public const string Yes = "YES";
    public const string No = "NO";

    // What yes does when the question is not the quit question.
    private Action? _onYes;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    /// <summary>Sets the message and the buttons; with both flags false the buttons keep their state. The picture is not shown.</summary>
    public void FillPopupContent(string _text, bool _buttonOk, bool _buttonsYesNo, bool _hasImage, Picture? _sprite)
    {
        if (mainText != null) mainText.Text = _text;
        _onYes = null;
        SetAnswers(Yes, No);
        yesWarns?.Invoke(true);
        if (_buttonOk)
        {
            buttonOk?.SetActive(true);
            buttonsYesNo?.SetActive(false);
        }
        if (_buttonsYesNo)
        {
            buttonOk?.SetActive(false);
            buttonsYesNo?.SetActive(true);
        }
    }

    /// <summary>A question of the game's own with yes and no under answers of its own; yes closes the pop-up and
    /// does <paramref name="onYes"/>, no only closes it.</summary>
    public void Ask(string text, string yes, string no, Action onYes)
    {
        FillPopupContent(text, false, true, false, null);
        SetAnswers(yes, no);
        yesWarns?.Invoke(false);
        _onYes = onYes;
    }

    private void SetAnswers(string yes, string no)
    {
        if (yesText != null) yesText.Text = yes;
        if (noText != null) noText.Text = no;
    }

    public void OnClickYes()
    {
        if (_onYes is not { } then)
        {
            World.Quit();
            return;
        }
        _onYes = null;
        ClosePopup();
        then();
    }

    public void ClosePopup() => MenuManager.CloseMenu(Menu.POPUP_MENU);

    private void QuitGame() => World.Quit();
}
