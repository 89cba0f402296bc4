/*
 * A click flips the state through IsOn, which stores it, shows or hides the graphic, then notifies
 * listeners.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Ui;

public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark or a knob).</summary>
    public SceneObject? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // An unchanged value stops here, so a listener writing the same value back starts no
            // second round.
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            OnValueChanged.Invoke(value, ReportError);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    private void Refresh() => Graphic?.SetActive(_isOn);

    protected internal override void OnCreate() => Refresh();

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractableInHierarchy) return;
        IsOn = !IsOn;
        // Comes after the setter, so listeners have already run; assigning IsOn from code does not
        // raise it.
        World.Ui.NoteActivated(this);
    }
}
