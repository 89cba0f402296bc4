using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>A world with a bare canvas "Canvas" holding the fourteen screen panels, each with an "In" state that
/// takes a second, and a trace kept in memory.</summary>
public sealed class ShellFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public ShellFixture()
    {
        World = new GameWorld(Path.Combine(Path.GetTempPath(), "cs-shell-" + Guid.NewGuid().ToString("N")));
        World.Trace.Recorded = new List<string>();
        World.Build(() =>
        {
            Canvas = World.CreateObject("Canvas");
            Canvas.AddComponent<UiRect>();
            Canvas.AddComponent<Canvas>();
            for (var m = Menu.MAIN_MENU; m <= Menu.EXTRA_INFO_MENU; m++)
            {
                var panel = World.CreateObject(MenuManager.PanelName(m), Canvas);
                panel.AddComponent<UiRect>().AnchoredPosition = new Vector2(5000, 0);
                var animator = panel.AddComponent<Animator>();
                // Every panel can play "In" and the race interface's state, so the tests see which the manager picks.
                animator.AddState(new AnimationState("In", 1f));
                animator.AddState(new AnimationState("HUD_ShowRaceInfo", 1f));
            }
        });
    }

    public GameWorld World { get; }
    public SceneObject Canvas { get; private set; } = null!;

    public SceneObject Panel(Menu m) => Canvas.FindChild(MenuManager.PanelName(m))!;
    public Vector2 Position(Menu m) => Panel(m).GetComponent<UiRect>()!.AnchoredPosition;
    public Animator Animator(Menu m) => Panel(m).GetComponent<Animator>()!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Frame);
    }

    /// <summary>A component on a new object, created the way a scene creates it.</summary>
    public T Add<T>(string name = "Object", SceneObject? parent = null, Action<T>? author = null) where T : Component, new()
    {
        T c = null!;
        World.Build(() =>
        {
            c = World.CreateObject(name, parent).AddComponent<T>();
            author?.Invoke(c);
        });
        return c;
    }

    public void Dispose()
    {
        var folder = World.Data.Path;
        World.Dispose();
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { }
    }
}
