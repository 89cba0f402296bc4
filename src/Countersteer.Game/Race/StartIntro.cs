using System.Collections;
using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Race;

/// <summary>
/// The race's start intro on the HUD: when the HUD's opening animation ends it counts 3, 2, 1 and shows GO, and the
/// GO gives the start signal through the <see cref="StartTrigger"/>. It counts in scaled seconds, so pausing holds it,
/// and any scene load calls it off, so a race quit during the count never starts behind the menus.
/// </summary>
public sealed class StartIntro : Component
{
    public TextLabel? countText;
    public StartTrigger? startTrigger;

    /// <summary>The HUD's animation controller whose opening state leads into the count.</summary>
    public Animator? hudAnimator;
    public string openingState = "HUD_ShowRaceInfo";

    public float stepSeconds = 1f;
    public float goSeconds = 0.9f;
    public Color countColor = Color.White;
    public Color goColor = new(0.43f, 0.71f, 0.06f);

    /// <summary>How large a number appears before it settles, as a multiple of its size.</summary>
    public float popScale = 1.7f;

    private float _shownFor;
    private float _showLength;
    private bool _visible;
    private Animator? _subscribed;

    /// <summary>The count is under way and the start signal has not been given yet.</summary>
    public bool IsCounting { get; private set; }

    protected override void OnCreate()
    {
        Hide();
        Subscribe();
    }

    protected override void OnStart() => Subscribe();

    private void Subscribe()
    {
        if (hudAnimator == null || _subscribed == hudAnimator) return;
        if (_subscribed != null) _subscribed.StateEnded -= OnHudStateEnded;
        hudAnimator.StateEnded += OnHudStateEnded;
        _subscribed = hudAnimator;
    }

    private void OnHudStateEnded(string state)
    {
        if (state == openingState) Play();
    }

    /// <summary>Starts the count from 3.</summary>
    public void Play()
    {
        StopAllRoutines();
        StartRoutine(Count());
    }

    private IEnumerator Count()
    {
        IsCounting = true;
        for (int n = 3; n >= 1; n--)
        {
            Show(n.ToString(System.Globalization.CultureInfo.InvariantCulture), countColor, stepSeconds);
            yield return Wait.Seconds(stepSeconds);
        }
        Show("GO", goColor, goSeconds);
        IsCounting = false;
        if (startTrigger != null) startTrigger.StartRaceTrigger();
        else RaceManager.Instance?.StartRace();
        yield return Wait.Seconds(goSeconds);
        Hide();
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        StopAllRoutines();
        IsCounting = false;
        Hide();
    }

    protected override void OnFrame()
    {
        Subscribe();
        if (!_visible || countText == null) return;
        _shownFor += World.Time.DeltaTime;
        // Each mark pops in large and settles within a quarter second, then fades over its last 0.3 s.
        float settle = Easing.Apply(Ease.OutCubic, _shownFor / 0.25f);
        float scale = popScale + (1f - popScale) * settle;
        countText.Transform.LocalScale = new Vector3(scale, scale, 1f);
        float fadeIn = Math.Clamp(_shownFor / 0.12f, 0f, 1f);
        float fadeOut = Math.Clamp((_showLength - _shownFor) / 0.3f, 0f, 1f);
        if (countText.GetComponent<UiRect>() is { } rect) rect.Alpha = MathF.Min(fadeIn, fadeOut);
    }

    private void Show(string text, Color color, float length)
    {
        if (countText == null) return;
        countText.Text = text;
        countText.Color = color;
        countText.SceneObject.SetActive(true);
        countText.Transform.LocalScale = new Vector3(popScale, popScale, 1f);
        if (countText.GetComponent<UiRect>() is { } rect) rect.Alpha = 0f;
        _shownFor = 0f;
        _showLength = length;
        _visible = true;
    }

    private void Hide()
    {
        _visible = false;
        if (countText == null) return;
        countText.Text = "";
        countText.SceneObject.SetActive(false);
    }
}
