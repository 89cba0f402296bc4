using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using AnimTracks = Countersteer.Platform.Media.Tracks;

namespace Countersteer.Content.Interface;

/// <summary>The screens' opening animations, played by the menu manager when a screen opens animated.</summary>
public static class Animations
{
    public const string In = "In";
    public const string ShowRaceInfo = "HUD_ShowRaceInfo";

    /// <summary>Slides the screen's content in by about 60 units from <paramref name="from"/> and fades it in, easing out.</summary>
    public static Animator AddSlideIn(SceneObject panel, Vector2 from)
    {
        if (panel.GetComponent<PanelMotion>() == null) panel.AddComponent<PanelMotion>();
        var animator = Animator(panel);
        var state = new AnimationState(In, Style.InSeconds)
            .With(AnimTracks.Float("", (o, v) => o.Rect().Alpha = v).Key(0, 0).Key(Style.InSeconds, 1, Ease.OutCubic))
            .With(AnimTracks.Vector2("", (o, v) => o.GetComponent<PanelMotion>()?.SetOffset(v)).Key(0, from).Key(Style.InSeconds, Vector2.Zero, Ease.OutCubic));
        animator.AddState(state);
        return animator;
    }

    /// <summary>Grows the screen's content from 0.9 to full size and fades it in: the pop-up look.</summary>
    public static Animator AddPopIn(SceneObject panel)
    {
        if (panel.GetComponent<PanelMotion>() == null) panel.AddComponent<PanelMotion>();
        var animator = Animator(panel);
        animator.AddState(new AnimationState(In, Style.InSeconds)
            .With(AnimTracks.Float("", (o, v) => o.Rect().Alpha = v).Key(0, 0).Key(Style.InSeconds * 0.8f, 1, Ease.OutCubic))
            .With(AnimTracks.Float("", (o, v) => o.GetComponent<PanelMotion>()?.SetScale(v)).Key(0, Style.PopFromScale).Key(Style.InSeconds, 1, Ease.OutBack)));
        return animator;
    }

    /// <summary>Drops the race information strip in from above the screen and fades it in.</summary>
    public static Animator AddShowRaceInfo(SceneObject hud, string infoPath, Vector2 restPosition)
    {
        var animator = Animator(hud);
        animator.AddState(new AnimationState(ShowRaceInfo, 0.45f)
            .With(AnimTracks.Float(infoPath, (o, v) => o.Rect().Alpha = v).Key(0, 0).Key(0.3f, 1, Ease.OutCubic))
            .With(AnimTracks.Vector2(infoPath, (o, v) => o.Rect().AnchoredPosition = v)
                .Key(0, restPosition + new Vector2(0, Style.InDistance * 1.5f)).Key(0.45f, restPosition, Ease.OutBack)));
        return animator;
    }

    private static Animator Animator(SceneObject panel)
    {
        var animator = panel.GetComponent<Animator>() ?? panel.AddComponent<Animator>();
        // Interface motion runs while the game is paused (pause screen, tutorial dialogs).
        animator.UseUnscaledTime = true;
        return animator;
    }
}
