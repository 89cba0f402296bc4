/*
 * Builds the confirmation pop-up under a given panel and hands its pieces to a PopUp component.
 * That component is added first, because the buttons bind their clicks to its methods; its fields
 * are filled as the pieces are made. The yes and no row and the single OK button share one place
 * below the text, so only one of them should be active at a time.
 */
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The confirmation pop-up: a question with yes and no, or a message with OK.</summary>
public static class PopUpScreen
{
    public const string Name = ScreenNames.PopUp;
    public const string ButtonsYesNo = "ButtonsYesNo";
    public const string ButtonYes = "ButtonYes";
    public const string ButtonNo = "ButtonNo";
    public const string ButtonOk = "ButtonOk";

    public static void Build(SceneObject panel)
    {
        var popUp = panel.AddComponent<PopUp>();
        Dim(panel);
        Card(panel, 600, 300);
        var mark = Image(panel, "Mark", Style.Accent.WithAlpha(0.16f), 24);
        mark.SceneObject.At(Center, 0, 96, 48, 48);
        MakeLabel(mark.SceneObject, "Glyph", "?", Style.Title, Style.Accent, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        var text = MakeLabel(panel, "MainText", "", Style.Heading, Style.Text, bold: true, TextAlign.MiddleCenter);
        text.Wrap = true;
        text.SceneObject.At(Center, 0, 22, 520, 80);
        popUp.mainText = text;

        var yesNo = Node(panel, ButtonsYesNo);
        yesNo.At(Center, 0, -88, 520, Style.ButtonHeight);
        var no = MakeButton(yesNo, ButtonNo, PopUp.No, ButtonKind.Secondary, popUp.ClosePopup);
        no.SceneObject.At(MiddleLeft, 0, 0, 248, Style.ButtonHeight);
        // No and OK both carry the back control and both close the pop-up, so backing out never
        // counts as a yes.
        no.SceneObject.AddComponent<BackControl>();
        var yes = MakeButton(yesNo, ButtonYes, PopUp.Yes, ButtonKind.Danger, popUp.OnClickYes);
        yes.SceneObject.At(MiddleRight, 0, 0, 248, Style.ButtonHeight);
        popUp.yesText = yes.SceneObject.FindChild("Body/Label")?.GetComponent<TextLabel>();
        popUp.noText = no.SceneObject.FindChild("Body/Label")?.GetComponent<TextLabel>();
        var look = yes.GetComponent<ButtonLook>()!;
        // The yes button starts in the danger colour; PopUp recolours it through this delegate,
        // true giving danger and false primary.
        popUp.yesWarns = warns => look.BaseColor = BaseColor(warns ? ButtonKind.Danger : ButtonKind.Primary);
        popUp.buttonsYesNo = yesNo;

        var ok = MakeButton(panel, ButtonOk, "OK", ButtonKind.Primary, popUp.ClosePopup);
        ok.SceneObject.At(Center, 0, -88, 248, Style.ButtonHeight);
        ok.SceneObject.AddComponent<BackControl>();
        // OK lies over the yes and no row, both centred at -88, so the pop-up starts as a
        // question.
        ok.SceneObject.SetActive(false);
        popUp.buttonOk = ok.SceneObject;
    }
}
