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
