using System.Globalization;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Settings;

/// <summary>
/// The settings' controls and sound page: a key and a pad button per control, each rebound by clicking it and
/// pressing the new one (escape gives up), a clash refused with a message, a reset to the standard controls; the three
/// volume sliders and the ghost switch. Every change goes to <see cref="PlayerSettings"/>, which keeps it in its file.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>The page itself, shown over the settings card.</summary>
    public SceneObject? page;

    /// <summary>The settings card's own back control, which gives way to the page's while it is open.</summary>
    public BackControl? settingsBack;

    /// <summary>Per action in <see cref="InputBindings.Actions"/> order: the labels of its key and pad buttons.</summary>
    public TextLabel?[] keyLabels = new TextLabel?[InputBindings.Actions.Count];
    public TextLabel?[] padLabels = new TextLabel?[InputBindings.Actions.Count];

    public TextLabel? message;
    public Slider? musicSlider;
    public Slider? engineSlider;
    public Slider? interfaceSlider;
    public Toggle? ghostToggle;

    /// <summary>The label of the steering help's button, which names the setting in effect.</summary>
    public TextLabel? steeringAssistLabel;

    /// <summary>Seconds after the last slider move before the settings are written (not once a frame while dragging).</summary>
    public float saveDelay = 0.5f;

    private int _capturing = -1;
    private bool _capturingPad;
    private bool _liftSuspension;
    private float _saveIn = -1;

    public static readonly IReadOnlyDictionary<string, string> ActionNames = new Dictionary<string, string>
    {
        [InputBindings.Throttle] = "Accelerate",
        [InputBindings.Brake] = "Brake and reverse",
        [InputBindings.Left] = "Steer left",
        [InputBindings.Right] = "Steer right",
        [InputBindings.Handbrake] = "Handbrake",
        [InputBindings.CarReset] = "Back on the track",
        [InputBindings.Pause] = "Pause and back",
    };

    public const string WaitingText = "...";

    public bool IsOpen => page?.ActiveSelf == true;

    /// <summary>The action waiting for its new key or button, or null.</summary>
    public string? Capturing => _capturing >= 0 ? InputBindings.Actions[_capturing] : null;

    public void OnClickOpen()
    {
        page?.SetActive(true);
        if (settingsBack != null) settingsBack.Enabled = false;
        ShowValues();
        Say("Click a key or a button, then press the new one.");
    }

    public void OnClickClose()
    {
        EndCapture();
        FlushSave();
        page?.SetActive(false);
        if (settingsBack != null) settingsBack.Enabled = true;
    }

    /// <summary>Waits for the next key (or pad button) to bind to the action at <paramref name="index"/>.</summary>
    public void OnClickBind(int index, bool pad)
    {
        _capturing = index;
        _capturingPad = pad;
        World.Input.ActionsSuspended = true;
        _liftSuspension = false;
        ShowValues();
        var label = pad ? padLabels[index] : keyLabels[index];
        if (label != null) label.Text = WaitingText;
        Say($"Press the new {(pad ? "gamepad button" : "key")} for {ActionNames[InputBindings.Actions[index]]}; escape gives up.");
    }

    public void OnClickReset()
    {
        EndCapture();
        Settings?.ResetControls();
        ShowValues();
        Say("The standard keys and buttons are back.");
    }

    public void MusicChanged(float v) => VolumeChanged(AudioGroup.Music, v);
    public void EngineChanged(float v) => VolumeChanged(AudioGroup.Effects, v);
    public void InterfaceChanged(float v) => VolumeChanged(AudioGroup.Interface, v);

    public void GhostsChanged(bool on) => Settings?.SetGhosts(on);

    /// <summary>The steering help's names on its button, in the order a click goes through them.</summary>
    public static readonly IReadOnlyDictionary<SteeringAssist, string> SteeringAssistNames = new Dictionary<SteeringAssist, string>
    {
        [SteeringAssist.Keys] = "KEYS",
        [SteeringAssist.KeysAndStick] = "KEYS AND STICK",
        [SteeringAssist.Off] = "OFF",
    };

    /// <summary>The next steering help: keys, keys and stick, off, and round again.</summary>
    public void OnClickSteeringAssist()
    {
        var order = SteeringAssistNames.Keys.ToList();
        var now = PlayerSettings.Assist;
        Settings?.SetSteeringAssist(order[(order.IndexOf(now) + 1) % order.Count]);
        ShowValues();
        Say(PlayerSettings.Assist switch
        {
            SteeringAssist.Off => "The keys turn the wheel to full lock while held.",
            SteeringAssist.KeysAndStick => "A key or the stick held into a slide steers to keep it; the other way catches it.",
            _ => "A key held into a slide steers to keep it; the other key catches it. The stick steers directly.",
        });
    }

    private static PlayerSettings? Settings => PlayerSettings.Instance;

    private void VolumeChanged(AudioGroup group, float v)
    {
        World.Audio.SetGroupVolume(group, v);
        _saveIn = saveDelay;
    }

    protected override void OnFrame()
    {
        if (_liftSuspension)
        {
            // The key that ended the wait went down last frame; from now on it is an ordinary key again.
            _liftSuspension = false;
            World.Input.ActionsSuspended = false;
        }
        if (_saveIn >= 0)
        {
            _saveIn -= World.Time.UnscaledDeltaTime;
            if (_saveIn < 0) FlushSave();
        }
        if (_capturing < 0) return;
        if (!IsOpen || !SceneObject.ActiveInHierarchy) { EndCapture(); return; }
        foreach (var name in World.Input.KeysPressed)
        {
            if (name == InputBindings.EscapeKey)
            {
                EndCapture();
                Say("Nothing changed.");
                return;
            }
            if (InputBindings.IsPadButton(name) != _capturingPad) continue;
            var action = InputBindings.Actions[_capturing];
            var refusal = Settings?.Bind(action, name) ?? World.Input.Bindings.Bind(action, name);
            EndCapture();
            Say(refusal == null ? $"{ActionNames[action]}: {KeyText(name)}." : RefusalText(refusal));
            return;
        }
    }

    private void EndCapture()
    {
        if (_capturing < 0) return;
        _capturing = -1;
        _liftSuspension = true;
        ShowValues();
    }

    private void FlushSave()
    {
        if (_saveIn < 0) return;
        _saveIn = -1;
        Settings?.Save();
    }

    /// <summary>Leaving the settings closes the page with them, so they open on their first page again.</summary>
    protected override void OnDisable()
    {
        if (_capturing >= 0) { _capturing = -1; World.Input.ActionsSuspended = false; }
        FlushSave();
        if (IsOpen) page?.SetActive(false);
        if (settingsBack != null) settingsBack.Enabled = true;
    }

    /// <summary>Shows the bindings, volumes and switch as they are now.</summary>
    public void ShowValues()
    {
        var b = World.Input.Bindings;
        for (int i = 0; i < InputBindings.Actions.Count; i++)
        {
            var a = InputBindings.Actions[i];
            if (keyLabels[i] is { } k) k.Text = KeyText(b.Key(a));
            if (padLabels[i] is { } p) p.Text = KeyText(b.PadButton(a));
        }
        musicSlider?.SetValueWithoutNotify(World.Audio.GroupVolume(AudioGroup.Music));
        engineSlider?.SetValueWithoutNotify(World.Audio.GroupVolume(AudioGroup.Effects));
        interfaceSlider?.SetValueWithoutNotify(World.Audio.GroupVolume(AudioGroup.Interface));
        ghostToggle?.SetIsOnWithoutNotify(PlayerSettings.GhostsOn);
        if (steeringAssistLabel != null) steeringAssistLabel.Text = SteeringAssistNames[PlayerSettings.Assist];
    }

    private void Say(string text)
    {
        if (message != null) message.Text = text;
    }

    public static string RefusalText(BindRefusal r) => r.Kind switch
    {
        BindRefusalKind.Taken => $"{KeyText(r.Name)} is already {ActionNames[r.HeldBy!]}: pick another, or rebind that one first.",
        BindRefusalKind.Reserved => $"{KeyText(r.Name)} belongs to the game ({(r.Name == InputBindings.EscapeKey ? "pause and back" : "screenshots")}).",
        _ => $"{r.Name} is not a key that can be bound.",
    };

    /// <summary>A key or button as the player reads it: "W", "Space", "Left Shift", "Pad A", "Pad Start".</summary>
    public static string KeyText(string name)
    {
        if (InputBindings.IsPadButton(name))
        {
            var button = name[InputBindings.PadPrefix.Length..];
            return "Pad " + (button.Length <= 2 ? button.ToUpperInvariant() : Title(button));
        }
        return name.Length == 1 ? name.ToUpperInvariant() : Title(name);
    }

    private static string Title(string words) =>
        string.Join(' ', words.Split(' ').Select(w => w.Length == 0 ? w : char.ToUpper(w[0], CultureInfo.InvariantCulture) + w[1..]));
}
