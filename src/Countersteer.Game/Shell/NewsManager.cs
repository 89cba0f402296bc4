using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// The news ticker: the news texts are shuffled once, joined into one line and scrolled from right to left
/// at 100 units a second, starting again at the right each time the line has left on the left.
/// </summary>
public sealed class NewsManager : Component
{
    public const string Separator = "     ";

    public string[] news = Array.Empty<string>();
    public string newsAll = "";
    public UiRect? textRect;
    public TextLabel? newsAllText;
    public string tempGO = "";

    protected override void OnStart() => ShuffleAndFill();

    public void ShuffleAndFill()
    {
        int n = news.Length;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            // Each position is exchanged with one drawn from the whole array.
            int j = World.Random.Range(0, n);
            newsAll = news[j];
            news[j] = news[i];
            news[i] = newsAll;
        }
        for (int i = 0; i < n; i++) newsAll = newsAll + Separator + news[i];
        if (newsAllText != null) newsAllText.Text = newsAll;
        RefreshLayout();
    }

    /// <summary>The label's rectangle takes the width of its text at once, so the scroll knows where the line ends.</summary>
    private void RefreshLayout()
    {
        if (textRect == null || newsAllText == null) return;
        textRect.SetSize(new Vector2(newsAllText.MeasuredWidth, textRect.Height));
    }

    protected override void OnFrame()
    {
        if (textRect == null) return;
        float x = textRect.AnchoredPosition.X;
        float w = textRect.Width;
        if (x > -w) textRect.AnchoredPosition += new Vector2(-100f * World.Time.DeltaTime, 0);
        else textRect.AnchoredPosition = new Vector2(480, 0);
    }
}
