using System.Globalization;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Ghost;

/// <summary>The HUD's gap to the ghost, shown for a few seconds at each checkpoint: ahead in green, behind in red.</summary>
public sealed class GhostGapView : Component
{
    public static GhostGapView? Instance;

    public SceneObject? strip;
    public TextLabel? value;
    public Color ahead = Color.From255(110, 180, 15);
    public Color behind = Color.From255(255, 59, 78);
    public Color level = Color.White;

    /// <summary>Game seconds the gap stays on the HUD.</summary>
    public float seconds = 3f;

    private float _left;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
    }

    protected override void OnStart()
    {
        if (_left <= 0) strip?.SetActive(false);
    }

    /// <summary>"-1.23 s" when the player is ahead of the ghost, "+0.87 s" when behind.</summary>
    public static string GapText(float gap)
    {
        var size = MathF.Abs(gap).ToString("F2", CultureInfo.InvariantCulture);
        return (size == "0.00" ? "" : gap < 0 ? "-" : "+") + size + " s";
    }

    public void Show(float gap)
    {
        if (value != null)
        {
            value.Text = GapText(gap);
            // Dead level (the same to the hundredth) is neither colour.
            value.Color = MathF.Abs(gap) < 0.005f ? level : gap < 0 ? ahead : behind;
        }
        strip?.SetActive(true);
        _left = seconds;
    }

    public string? Showing => strip?.ActiveSelf == true ? value?.Text : null;

    protected override void OnFrame()
    {
        if (_left <= 0) return;
        _left -= World.Time.DeltaTime;
        if (_left <= 0) strip?.SetActive(false);
    }
}
