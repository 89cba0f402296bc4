using System.Collections;
using System.Globalization;
using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Race;

/// <summary>
/// The race events feed: a pop-up on the HUD for every bonus and penalty of the scoring, its points after a plus or
/// minus sign. Each new pop-up pushes the older ones up; each removes itself after a while.
/// </summary>
public sealed class RaceEvents : Component
{
    public static RaceEvents? Instance;

    public Template? m_baloonEvent;
    public Template? m_clipping2Event;
    public Template? m_angleEvent;
    public Template? m_overtakeEvent;
    public Template? m_collisionEvent;
    public Template? m_gapEvent;

    /// <summary>Pop-up for the car put back on the track, with what it cost.</summary>
    public Template? m_resetEvent;

    /// <summary>The container on the race interface the pop-ups are made under.</summary>
    public Transform? m_eventsLayout;

    /// <summary>Where a pop-up's points are written, under its root.</summary>
    public const string TextPath = "Root/TextPoints";

    /// <summary>The most pop-ups the feed shows at once: a newer one past it takes the oldest away at once, so the
    /// feed never grows over the panels above it.</summary>
    public int maxRows = 4;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    public void BaloonEvent(int _bonusPoints) => Raise(m_baloonEvent, "+", _bonusPoints, "balloon");
    public void Clipping2Event(int _bonusPoints) => Raise(m_clipping2Event, "+", _bonusPoints, "clipping");
    public void AngleEvent(int _bonusPoints) => Raise(m_angleEvent, "+", _bonusPoints, "angle");
    public void OvertakeEvent(int _bonusPoints) => Raise(m_overtakeEvent, "-", _bonusPoints, "overtake");
    public void CollisionEvent(int _bonusPoints) => Raise(m_collisionEvent, "-", _bonusPoints, "collision");
    public void GapEvent(int _bonusPoints) => Raise(m_gapEvent, "+", _bonusPoints, "gap");

    /// <summary>The pop-up saying the rival has crossed its finish line.</summary>
    public Template? m_rivalFinishedEvent;

    /// <summary>The rival crossed its finish line while the race was on.</summary>
    public void RivalFinishedEvent()
    {
        if (World.Trace.Enabled) World.Trace.Write("race.event", ("event", "rival finished"));
        // A race whose feed is hidden (its points count for nothing) opens it for this, without the pop-ups that
        // waited unseen in it.
        if (m_eventsLayout != null && !m_eventsLayout.SceneObject.ActiveInHierarchy && HUD.Instance?.EventsPanel is { } feed)
        {
            foreach (var waiting in m_eventsLayout.Children.ToArray())
            {
                if (waiting.SceneObject.GetComponent<EventBehaviour>() is { } row) row.Leave();
                else waiting.SceneObject.Destroy();
            }
            feed.SetActive(true);
        }
        Show(m_rivalFinishedEvent, "");
    }

    /// <summary>The car was put back on the track; <paramref name="cost"/> is what it cost ("+3 s", "-120").</summary>
    public void ResetEvent(string cost)
    {
        if (World.Trace.Enabled) World.Trace.Write("race.event", ("event", "reset"), ("cost", cost));
        Show(m_resetEvent, cost);
    }

    private void Raise(Template? template, string sign, int points, string what)
    {
        if (World.Trace.Enabled) World.Trace.Write("race.event", ("event", what), ("points", sign == "-" ? -points : points));
        Show(template, sign + points.ToString(CultureInfo.InvariantCulture));
    }

    private void Show(Template? template, string shown)
    {
        if (m_eventsLayout == null) return;
        // Pushed even while the feed is hidden: shown again, its pop-ups stand a row each, never on one another.
        foreach (var older in Rows(m_eventsLayout)) StartRoutine(older.SetNewPosition());
        if (template == null) return;
        var popup = World.Instantiate(template, null, m_eventsLayout.SceneObject);
        var text = popup.FindChild(TextPath)?.GetComponent<TextLabel>();
        if (text != null) text.Text = shown;
        var rows = Rows(m_eventsLayout);
        for (int i = 0; i < rows.Count - Math.Max(1, maxRows); i++) rows[i].Leave();
    }

    /// <summary>The pop-ups a feed container shows, oldest first, without those already on their way out.</summary>
    internal static List<EventBehaviour> Rows(Transform layout)
    {
        var rows = new List<EventBehaviour>();
        foreach (var child in layout.Children)
            if (child.SceneObject.GetComponent<EventBehaviour>() is { Gone: false } row) rows.Add(row);
        return rows;
    }
}

/// <summary>One pop-up of the events feed: slides up as newer ones arrive, plays "Out" after 3 s, gone 2 s later.</summary>
public sealed class EventBehaviour : Component
{
    public float yPos;
    public float yPosNew;

    /// <summary>How far each newer pop-up pushes this one up, in its container's units.</summary>
    public const float Step = 18f;

    public const float ShowSeconds = 3f;
    public const float OutSeconds = 2f;

    /// <summary>Started by the feed on its own object for every newer pop-up: moves this one to the row above the
    /// newer ones still shown, a step for each, so no two stand in one row whatever came and went meanwhile.</summary>
    public IEnumerator SetNewPosition()
    {
        yield return Wait.Seconds(0.05f);
        if (Gone || Transform.Parent is not { } layout) yield break;
        var rows = RaceEvents.Rows(layout);
        int index = rows.IndexOf(this);
        if (index >= 0) yPosNew = Step * (rows.Count - 1 - index);
    }

    /// <summary>Its removal is under way: it no longer holds a row of the feed.</summary>
    public bool Gone => _gone || SceneObject.IsDestroyed;

    private bool _gone;

    /// <summary>Taken away at once, as the oldest of a full feed.</summary>
    internal void Leave()
    {
        _gone = true;
        SceneObject.Destroy();
    }

    private bool _started;

    protected override void OnStart()
    {
        _started = true;
        StartRoutine(DestructionTimer());
    }

    // Hiding the feed's panel stops the pop-up's timer: shown again, it lives its time out afresh rather than for ever.
    protected override void OnEnable()
    {
        if (_started) StartRoutine(DestructionTimer());
    }

    private IEnumerator DestructionTimer()
    {
        yield return Wait.Seconds(ShowSeconds);
        SceneObject.FindChild("Root")?.GetComponent<Animator>()?.Play("Out", 0, 0f);
        yield return Wait.Seconds(OutSeconds);
        Leave();
    }

    protected override void OnFrame()
    {
        yPos += (yPosNew - yPos) * Math.Clamp(World.Time.DeltaTime * 10f, 0f, 1f);
        if (GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(0f, yPos);
        else Transform.LocalPosition = new Vector3(0f, yPos, 0f);
    }
}

/// <summary>Lets a HUD element hide itself, bound to the end of its animation.</summary>
public sealed class UIHUDEvent : Component
{
    public void DisableThis() => SceneObject.SetActive(false);
}
