/*
 * Builds the strip at the top of the HUD that names the ghost on the left and leaves an empty
 * value on the right, then gives both the strip and the value to a GhostGapView with the colours
 * for being ahead and behind.
 */
using System.Numerics;
using Countersteer.Game.Extras;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The HUD's additions: the gap to the ghost at each checkpoint.</summary>
public static class ExtrasHud
{
    public const string GhostGap = "GhostGap";
    public const string GhostGapValue = "Value";

    public static void Build(SceneObject hud)
    {
        var strip = Image(hud, GhostGap, Style.PanelSolid.WithAlpha(0.85f), 12);
        strip.OutlineWidth = 1;
        strip.OutlineColor = Style.Line;
        strip.SceneObject.Place(TopCenter, TopCenter, new Vector2(0, -108), new Vector2(240, 48));
        MakeCaption(strip.SceneObject, "Caption", "Ghost", TextAlign.MiddleLeft).SceneObject.Span(Vector2.Zero, Vector2.One, 16, 0, 16, 0);
        var value = MakeLabel(strip.SceneObject, GhostGapValue, "", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        value.Tabular = true;
        value.SceneObject.Span(Vector2.Zero, Vector2.One, 16, 0, 16, 0);
        // The view sits on the HUD itself, so switching the strip off does not switch off the view
        // that controls it.
        var view = hud.AddComponent<GhostGapView>();
        view.strip = strip.SceneObject;
        view.value = value;
        view.ahead = Style.Positive;
        view.behind = Style.Warning;
    }
}
