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

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
    }

    /// <summary>Sets the message and the buttons; with both flags false the buttons keep their state. The picture is not shown.</summary>
    public void FillPopupContent(string _text, bool _buttonOk, bool _buttonsYesNo, bool _hasImage, Picture? _sprite)
    {
        if (mainText != null) mainText.Text = _text;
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

    public void OnClickYes() => World.Quit();

    public void ClosePopup() => MenuManager.CloseMenu(Menu.POPUP_MENU);

    private void QuitGame() => World.Quit();
}
