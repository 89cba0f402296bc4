/*
 * Builds the chart card in its hidden state and hands its parts to a DriftChartView, which is left
 * to fill and show them. Build creates the frame, the legend, the plot and the figures in drawing
 * order, with Legend, Line and Figure making the repeated pieces. Nothing here reads a run: bars,
 * lines and texts start empty. The view also receives the results card and two horizontal
 * positions, one for results standing beside the chart and one for results standing alone.
 */
using System.Numerics;
using Countersteer.Game.RunChart;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The post-race screen's chart card, beside the results: the run's speed (teal) and drift angle (orange) over the
/// distance driven, gold bars where the points came, and the run's top figures under it.
/// </summary>
public static class DriftChartCard
{
    public const string Name = "DriftChart";
    public const string Plot = "Plot";
    public const string SpeedLine = "SpeedLine";
    public const string AngleLine = "AngleLine";
    public const string Bars = "Bars";

    /// <summary>Points are gathered into this many stretches of the distance, one bar each.</summary>
    public const int Stretches = 40;

    /// <summary>
    /// The height is taken from the post-race screen's card, so changing it there resizes this card
    /// too, while the offsets inside stay fixed.
    /// </summary>
    private const float Width = 420, Height = PostCombatScreen.CardHeight;

    /// <summary>
    /// The results must already be in their place when this is called, because their current
    /// position is read below. The view is added to the panel and not to the card, so it is not
    /// switched off together with the card.
    /// </summary>
    public static DriftChartView Build(SceneObject panel, UiRect resultsCard, UiRect resultsRoot)
    {
        var view = panel.AddComponent<DriftChartView>();
        var cardImage = MakePanel(panel, Name, Style.PanelSolid.WithAlpha(0.96f), 14);
        cardImage.BottomColor = Color.From255(10, 16, 27, 245);
        var card = cardImage.SceneObject;
        card.At(Center, 330, -30, Width, Height);
        Image(card, "Strip", Style.Teal, 2).SceneObject.Place(TopCenter, TopCenter, new Vector2(0, -1), new Vector2(Width - 28, 4));
        MakeCaption(card, "Caption", "Your run", TextAlign.MiddleCenter, Style.Teal).SceneObject.At(TopCenter, 0, -28, 360, 20);

        Legend(card, "LegendSpeed", "SPEED", Style.Teal, -130);
        Legend(card, "LegendAngle", "DRIFT ANGLE", Style.Accent, -10);
        Legend(card, "LegendPoints", "POINTS", Style.Gold, 120);

        var plotBack = Image(card, Plot, Style.PanelDeep.WithAlpha(0.8f), 8);
        var plot = plotBack.SceneObject;
        plot.Place(TopCenter, TopCenter, new Vector2(0, -84), new Vector2(372, 290));
        // Giving both anchors the same height f pins each rule to that fraction of the plot and
        // stretches it over the full width. In a plot 290 high they lie 72.5, 145 and 217.5 above
        // its lower edge.
        foreach (var f in new[] { 0.25f, 0.5f, 0.75f })
        {
            var rule = Image(plot, "Rule", Style.Line.WithAlpha(0.5f), 0).SceneObject;
            var r = rule.Rect();
            r.AnchorMin = new Vector2(0, f);
            r.AnchorMax = new Vector2(1, f);
            r.SizeDelta = new Vector2(0, 1);
        }
        // The inset of 6 is the same one Line uses. Change both together, or the bars and the
        // curves no longer cover the same area.
        var bars = Node(plot, Bars).Fill(6);
        view.bars = new UiImage?[Stretches];
        for (int i = 0; i < Stretches; i++)
        {
            // Bar i stands for stretch i of the distance. It starts switched off and without a
            // position or height, which are left to the view.
            var bar = Image(bars, "Bar" + i, Style.Gold.WithAlpha(0.7f), 2);
            bar.SceneObject.SetActive(false);
            view.bars[i] = bar;
        }
        // Later children are drawn over earlier ones, so the speed line crosses above the angle
        // line, and both lie above the bars and rules.
        view.angleLine = Line(plot, AngleLine, Style.Accent, 2.5f);
        view.speedLine = Line(plot, SpeedLine, Style.Teal, 3f);

        MakeLabel(card, "DistanceStart", "0 m", Style.Caption, Style.TextMuted).SceneObject.Place(TopLeft, TopLeft, new Vector2(24, -380), new Vector2(120, 20));
        var distance = MakeLabel(card, "Distance", "", Style.Caption, Style.TextMuted, align: TextAlign.MiddleRight);
        distance.SceneObject.Place(TopRight, TopRight, new Vector2(-24, -380), new Vector2(160, 20));
        view.distanceText = distance;

        view.topSpeedText = Figure(card, "TopSpeed", Style.Teal, -124);
        view.topAngleText = Figure(card, "TopAngle", Style.Accent, 0);
        view.pointsText = Figure(card, "Points", Style.Gold, 124);

        view.chartCard = card;
        view.resultsCard = resultsCard;
        view.resultsRoot = resultsRoot;
        view.resultsBesideX = -250;
        // Remembers where the results stand now, as the position to return to when the chart is
        // not shown. A later move of resultsRoot would not be noticed.
        view.resultsAloneX = resultsRoot.AnchoredPosition.X;
        card.SetActive(false);
        return view;
    }

    /// <summary>
    /// The text starts 20 from the left, which clears the swatch of 14 and leaves a gap of 6.
    /// </summary>
    private static void Legend(SceneObject card, string name, string text, Color color, float x)
    {
        var node = Node(card, name).At(TopCenter, x, -56, 120, 20);
        Image(node, "Swatch", color, 2).SceneObject.At(MiddleLeft, 0, 0, 14, 4);
        MakeLabel(node, "Text", text, Style.Caption, Style.TextMuted, bold: true).SceneObject.Span(Vector2.Zero, Vector2.One, 20, 0, 0, 0);
    }

    private static UiPolyline Line(SceneObject plot, string name, Color color, float thickness)
    {
        var o = Node(plot, name).Fill(6);
        var line = o.AddComponent<UiPolyline>();
        line.Color = color;
        line.Thickness = thickness;
        return line;
    }

    /// <summary>
    /// The figures are 124 wide and placed at -124, 0 and 124, so they touch without overlapping
    /// and together span 372, the width of the plot.
    /// </summary>
    private static TextLabel Figure(SceneObject card, string name, Color color, float x)
    {
        var label = MakeLabel(card, name, "", Style.Body, color, bold: true, TextAlign.MiddleCenter);
        label.Tabular = true;
        label.SceneObject.At(BottomCenter, x, 40, 124, 28);
        return label;
    }
}
