using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Replay;

/// <summary>Lets the post-race screen's replay button be pressed only when the run just driven was taped.</summary>
public sealed class ReplayButton : Component
{
    private Button? _button;

    protected override void OnFrame()
    {
        _button ??= GetComponent<Button>();
        if (_button != null) _button.Interactable = ReplayRecorder.LastTape != null;
    }
}

/// <summary>A level card's replay button: watches the level's kept best run on its track, shown only when there is one.</summary>
public sealed class LevelReplayButton : Component
{
    public const string ObjectName = "ButtonReplay";

    public Career.LevelItemUI? item;

    private int _shownFor = -1;
    private int _frames;

    public void OnClick()
    {
        if (item?.m_level is { locked: false } level) ReplayViewer.Instance?.WatchBest(level);
    }

    protected override void OnLateFrame()
    {
        if (item?.m_level is not { } level) return;
        // The folder is asked only when the card shows another level, and about once a second after (a run just kept).
        if (level.raceId == _shownFor && ++_frames < 60) return;
        _shownFor = level.raceId;
        _frames = 0;
        SceneObject.FindChild("Body")?.SetActive(!level.locked && ReplayViewer.HasBest(World, level.raceId));
    }
}
