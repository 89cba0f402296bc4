/*
 * Lays out the loading screen once under the given panel and hands its changing parts to a
 * LoadingScreenView. Build looks up the car picture first, because its presence decides where the
 * streaks and the logo go; the bar, the caption and the tip keep the same places either way. The
 * progress fill and the tip label start empty, and the view receives both at the end together with
 * the tips.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The loading screen, in front of everything: a car at speed, the logo, the progress bar and a tip.</summary>
public static class LoadingScreen
{
    public const string Name = ScreenNames.LoadingScreen;

    public static void Build(SceneObject panel, IReadOnlyList<string> tips)
    {
        var back = Image(panel, "Background", Color.From255(10, 16, 28), 0, takesPointer: true);
        back.BottomColor = Color.From255(22, 34, 54);
        back.SceneObject.Fill();
        // A car at speed: motion streaks trailing a side view, when the content has drawn one; else the streaks alone.
        var car = Picture(panel.World, "car.sports");
        float carY = car != null ? 150 : 96;
        for (int i = 0; i < 5; i++)
        {
            // The middle streak, i = 2, is the bright accent one; the others are faint and gain a
            // little with i, from 0.05 for i = 0 to 0.15 for i = 4.
            var line = Image(panel, "Streak" + i, (i == 2 ? Style.Accent : Style.Text).WithAlpha(i == 2 ? 0.85f : 0.05f + i * 0.025f), 3);
            // With a car, x is the streak's right end: -250 for i = 0 up to -178 for i = 4, just
            // short of the picture's left edge at 30 - 384 / 2 = -162. Without one, x is the
            // streak's centre.
            var x = car != null ? -250 + i * 18 : -60 + i * 46;
            line.SceneObject.Place(Center, car != null ? MiddleRight : Center, new Vector2(x, carY + 48 - i * 22), new Vector2(car != null ? 300 - i * 30 : 520 - i * 60, i == 2 ? 6 : 4));
        }
        if (car != null)
        {
            var img = Image(panel, "Car", Color.White);
            img.Picture = car;
            img.SceneObject.At(Center, 30, carY, 384, 168);
        }
        float logoY = car != null ? 8 : 28;
        MakeLabel(panel, "Logo", "COUNTERSTEER", Style.Display, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject
            .At(Center, 0, logoY, 900, 72);
        MakeCaption(panel, "Tagline", "Drift career", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(Center, 0, logoY - 50, 600, 22);

        var bar = Image(panel, "Bar", Style.PanelRaised, 4);
        bar.SceneObject.Place(BottomCenter, BottomCenter, new Vector2(0, 128), new Vector2(560, 8));
        var fill = Image(bar.SceneObject, "Fill", Style.Accent, 4);
        fill.BottomColor = Style.AccentDark;
        // Both anchors sit on the bar's left edge and span its height, so with a zero SizeDelta
        // the fill starts with no width; moving AnchorMax.X towards 1 widens it.
        fill.SceneObject.Rect().AnchorMin = Vector2.Zero;
        fill.SceneObject.Rect().AnchorMax = new Vector2(0, 1);
        fill.SceneObject.Rect().SizeDelta = Vector2.Zero;
        MakeCaption(panel, "LoadingCaption", "Loading").SceneObject.Place(BottomCenter, BottomLeft, new Vector2(-280, 144), new Vector2(200, 20));

        var tipTag = Image(panel, "TipTag", Style.Teal.WithAlpha(0.18f), 6);
        // The tag starts at -280, the left end of the 560 wide bar, and ends at -232, which leaves
        // 12 before the tip at -220.
        tipTag.SceneObject.Place(BottomCenter, MiddleLeft, new Vector2(-280, 88), new Vector2(48, 26));
        MakeLabel(tipTag.SceneObject, "Label", "TIP", Style.Caption, Style.Teal, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        var tip = MakeLabel(panel, "Tip", "", Style.Body, Style.TextMuted);
        tip.Wrap = true;
        // The tip ends where the bar ends and wraps to a second line rather than run out past it.
        tip.SceneObject.Place(BottomCenter, MiddleLeft, new Vector2(-220, 88), new Vector2(500, 48));

        var view = panel.AddComponent<LoadingScreenView>();
        view.Fill = fill.SceneObject.Rect();
        view.Tip = tip;
        // The view gets its own array, so later changes to the caller's list do not reach it.
        view.Tips = tips.ToArray();
    }
}
