using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// Tells the player on screen what the profile's storage could not do: a dialog, once the loading screen is gone,
/// when the saved profile could not be read, and a short message, once per run, when progress is not being saved.
/// Both are only reported here; the profile manager and the storage decide what happens to the file.
/// </summary>
public sealed class ProfileNotices : Component
{
    public static ProfileNotices? Instance;

    /// <summary>The message strip, hidden until there is something to say.</summary>
    public SceneObject? toast;
    public TextLabel? toastText;

    /// <summary>How long the message stays, in real seconds (a paused game does not hold it).</summary>
    public float toastSeconds = 7f;

    public bool dialogShown;
    public bool saveFailureShown;

    private float _toastLeft;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart() => toast?.SetActive(false);

    public static string NotReadText(string why) =>
        $"Your profile could not be read: {Sentence(why)}. The file is left as it is; this run starts afresh and saves nothing.";

    public static string NotSavedText(string why) => $"Progress is not being saved: {Sentence(why)}";

    protected override void OnFrame()
    {
        if (!dialogShown && SaveLoadManager.Instance?.profileNotRead is string why
            && !MenuManager.IsOpen(Menu.LOADING_SCREEN_MENU) && PopUp.Instance is { } popUp)
        {
            dialogShown = true;
            popUp.FillPopupContent(NotReadText(why), true, false, false, null);
            MenuManager.OpenMenu(Menu.POPUP_MENU, SceneObject, true, false);
        }

        if (!saveFailureShown && StorageSystem.GetStorageSystem().SaveFailure is string failure)
        {
            saveFailureShown = true;
            if (toastText != null) toastText.Text = NotSavedText(failure);
            toast?.SetActive(true);
            _toastLeft = toastSeconds;
            World.Log.Write(NotSavedText(failure));
        }
        else if (_toastLeft > 0)
        {
            _toastLeft -= World.Time.UnscaledDeltaTime;
            if (_toastLeft <= 0) toast?.SetActive(false);
        }
    }

    // The system's messages end in a full stop; ours go on after them.
    private static string Sentence(string why) => why.TrimEnd().TrimEnd('.');
}
